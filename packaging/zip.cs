// Zips a folder (the folder itself at the top of the archive), keeping the files' Unix permissions,
// so the macOS and Windows downloads are made with the SDK alone: dotnet run --file zip.cs -- DIR OUT.zip
using System.IO.Compression;

if (args.Length != 2)
{
    Console.Error.WriteLine("Usage: zip.cs FOLDER OUT.zip");
    return 2;
}
File.Delete(args[1]);
ZipFile.CreateFromDirectory(args[0], args[1], CompressionLevel.SmallestSize, includeBaseDirectory: true);
return 0;
