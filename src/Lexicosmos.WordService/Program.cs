using Lexicosmos.WordService.Commands;
using Lexicosmos.WordService.Hosting;

// The first argument picks a command; anything else runs the web service.
switch (args.FirstOrDefault())
{
    case "import":
        return ImportCommand.Run(args[1..], Console.Out, Console.Error);
    case "evaluate":
        return EvaluateCommand.Run(args[1..], Console.Out, Console.Error);
    case "universe":
        return UniverseCommand.Run(args[1..], Console.Out, Console.Error);
    default:
        // Before any socket exists in this process.
        IoThreads.EnableForThisProcess();
        await using (var app = WordServiceApp.Build(args)) await app.RunAsync();

        return 0;
}
