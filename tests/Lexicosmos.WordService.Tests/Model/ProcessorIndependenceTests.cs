using System.Diagnostics;

namespace Lexicosmos.WordService.Tests.Model;

/// <summary>
/// The same words give the same galaxy on every machine. A small probe program prints the
/// neighbour lists, scores and both layouts of a few real neighbourhoods as exact bit patterns,
/// and a hash of a universe map made on several threads;
/// it runs here once per processor setting the runtime lets us force (vector width, no AVX,
/// no hardware intrinsics at all), and every output must match the machine default byte for
/// byte. A result that depended on the lane count or on fused multiply-add would show as a
/// difference between these runs even on a machine without the widest vectors.
/// </summary>
public sealed class ProcessorIndependenceTests
{
    static readonly (string Name, string Value)[][] Settings =
    [
        [("DOTNET_PreferredVectorBitWidth", "128")],
        [("DOTNET_PreferredVectorBitWidth", "256")],
        [("DOTNET_PreferredVectorBitWidth", "512")],
        [("DOTNET_EnableAVX", "0")],
        [("DOTNET_EnableHWIntrinsic", "0")],
    ];

    [Fact]
    public async Task Neighbours_and_layouts_are_bit_identical_under_every_processor_setting()
    {
        var baseline = RunProbe([]);
        var others = Settings.Select(RunProbe).ToArray();
        var expected = await baseline;
        Assert.Contains("tsne:", expected);
        Assert.Contains("universe:", expected);
        for (var i = 0; i < others.Length; i++)
        {
            var actual = await others[i];
            var setting = string.Join(' ', Settings[i].Select(s => $"{s.Name}={s.Value}"));
            Assert.True(expected == actual, $"{setting}: {FirstDifference(expected, actual)}");
        }
    }

    static async Task<string> RunProbe((string Name, string Value)[] environment)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Lexicosmos.WordService.WidthProbe.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(probe);
        foreach (var name in new[] { "DOTNET_PreferredVectorBitWidth", "DOTNET_EnableAVX", "DOTNET_EnableHWIntrinsic" })
        {
            start.Environment.Remove(name); // the machine default, whatever the test run was given
        }

        foreach (var (name, value) in environment) start.Environment[name] = value;

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await process.WaitForExitAsync(timeout.Token);
        Assert.True(process.ExitCode == 0, $"probe failed ({process.ExitCode}): {await error}");
        return await output;
    }

    static string FirstDifference(string expected, string actual)
    {
        var a = expected.Split('\n');
        var b = actual.Split('\n');
        for (var line = 0; line < Math.Min(a.Length, b.Length); line++)
        {
            if (a[line] != b[line])
            {
                var at = 0;
                while (at < Math.Min(a[line].Length, b[line].Length) && a[line][at] == b[line][at]) at++;

                var from = Math.Max(0, at - 20);
                return $"line {line + 1} differs at column {at}: expected …{a[line][from..Math.Min(a[line].Length, at + 30)]}…, got …{b[line][from..Math.Min(b[line].Length, at + 30)]}…";
            }
        }

        return $"expected {a.Length} lines, got {b.Length}";
    }
}
