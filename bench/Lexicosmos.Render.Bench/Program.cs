using Lexicosmos.Engine.Raylib;
using Lexicosmos.Render.Bench;

// Frame time of the real window (run it under xvfb-run for software GL): spheres with labels, for a few
// element counts, with and without 4× multisampling. Prints the median and the 90th percentile of the
// wall time, and the processor time the whole process spent per frame: under llvmpipe that includes the
// rasterizer's threads (their waiting too), so it shows how much of the machine one window takes.
int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 300;
const int warmup = 60;
var cases = new[] { (100, true), (500, true), (1000, true), (100, false), (500, false), (1000, false) };

Console.WriteLine($"{"elements",9} {"msaa",5} {"median ms",10} {"p90 ms",8} {"fps",6} {"cpu ms/frame",13}");
foreach (var (elements, msaa) in cases)
{
    var times = new List<double>();
    TimeSpan cpuAtWarmup = default, cpuAtEnd = default;
    var scene = BenchScene.Build(elements);
    int exit = RaylibHost.Run(scene, new HostOptions
    {
        Frames = warmup + frames,
        Msaa = msaa,
        Title = "Lexicosmos render benchmark",
        FrameTimeSink = (i, ms) =>
        {
            if (i == warmup - 1) cpuAtWarmup = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            if (i >= warmup) times.Add(ms);
            if (i == warmup + frames - 1) cpuAtEnd = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        },
    });
    if (exit != 0 || times.Count == 0)
    {
        Console.Error.WriteLine("The window could not be opened (no display? run under xvfb-run).");
        return 1;
    }
    times.Sort();
    double median = times[times.Count / 2], p90 = times[(int)(times.Count * 0.9)];
    double cpu = (cpuAtEnd - cpuAtWarmup).TotalMilliseconds / times.Count;
    Console.WriteLine($"{elements,9} {(msaa ? "4x" : "off"),5} {median,10:F2} {p90,8:F2} {1000 / median,6:F0} {cpu,13:F1}");
}
return 0;
