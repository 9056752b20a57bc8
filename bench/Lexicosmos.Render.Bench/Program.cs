using Lexicosmos.Engine.Raylib;
using Lexicosmos.Render.Bench;

// Frame time of the real window (run it under xvfb-run for software GL): spheres with labels, for a few
// element counts, with and without 4× multisampling. Prints the median and the 90th percentile of the
// wall time, and the processor time the whole process spent per frame: under llvmpipe that includes the
// rasterizer's threads (their waiting too), so it shows how much of the machine one window takes.
// alloc B/frame is what the frame loop's thread allocated per measured frame (scene step, drawing, UI).
// Labels are placed on the screen each frame as the app's are; "3d" as an argument draws them in 3-D.
// A size such as "320x180" shrinks the window: under software GL the rasterizer's share of a frame
// shrinks with it, so the two runs side by side show how much of the cost is filling pixels.
// The "universe" rows draw the bundled model's universe map (stored in data/en.lexmodel,
// found from the working folder upwards) as the app's universe view does, right after the 100-element
// rows of the same run; "nouniverse" leaves them out.
int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 300;
bool overlay = !args.Contains("3d");
var (width, height) = (1280, 720);
foreach (var a in args)
    if (a.Split('x') is [var w, var h] && int.TryParse(w, out int wv) && int.TryParse(h, out int hv)) (width, height) = (wv, hv);
Console.WriteLine($"labels: {(overlay ? "placed on the screen each frame" : "drawn in 3-D")}, window {width}x{height}");
const int warmup = 60;
const int Universe = -1;
var cases = new[] { (100, true), (Universe, true), (500, true), (1000, true), (100, false), (Universe, false), (500, false), (1000, false) };
string? modelPath = BundledModel();
if (args.Contains("nouniverse") || modelPath is null) cases = cases.Where(c => c.Item1 != Universe).ToArray();
if (modelPath is null) Console.WriteLine("No data/en.lexmodel found above the working folder: no universe rows.");
// "only=N" measures N elements alone, with 4× multisampling (for a profiler attached to that case).
if (args.FirstOrDefault(a => a.StartsWith("only=")) is { } only && int.TryParse(only[5..], out int n)) cases = [(n, true)];

Console.WriteLine($"{"elements",9} {"msaa",5} {"median ms",10} {"p90 ms",8} {"fps",6} {"cpu ms/frame",13} {"alloc B/frame",14}");
var medians = new Dictionary<(int, bool), double>();
foreach (var (elements, msaa) in cases)
{
    var times = new List<double>(frames); // sized up front: growing it would count as frame garbage
    TimeSpan cpuAtWarmup = default, cpuAtEnd = default;
    long allocAtWarmup = 0, allocAtEnd = 0;
    var scene = elements == Universe ? UniverseBenchScene.Build(modelPath!) : BenchScene.Build(elements, overlay);
    int exit = RaylibHost.Run(scene, new HostOptions
    {
        Frames = warmup + frames,
        Width = width,
        Height = height,
        Msaa = msaa,
        Title = "Lexicosmos render benchmark",
        FrameTimeSink = (i, ms) =>
        {
            if (i == warmup - 1)
            {
                cpuAtWarmup = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
                allocAtWarmup = GC.GetAllocatedBytesForCurrentThread();
            }
            if (i >= warmup) times.Add(ms);
            if (i == warmup + frames - 1)
            {
                allocAtEnd = GC.GetAllocatedBytesForCurrentThread();
                cpuAtEnd = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            }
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
    // The sink's own Process object is allocated after the allocation counter is read at the end.
    double alloc = (double)(allocAtEnd - allocAtWarmup) / times.Count;
    medians[(elements, msaa)] = median;
    Console.WriteLine($"{(elements == Universe ? "universe" : elements.ToString()),9} {(msaa ? "4x" : "off"),5} {median,10:F2} {p90,8:F2} {1000 / median,6:F0} {cpu,13:F1} {alloc,14:F0}");
}
foreach (bool msaa in new[] { true, false })
{
    if (medians.ContainsKey((1000, msaa)) && medians.ContainsKey((100, msaa)))
        Console.WriteLine($"1,000/100 frame-time ratio, msaa {(msaa ? "4x" : "off")}: {medians[(1000, msaa)] / medians[(100, msaa)]:F2}");
}
foreach (bool msaa in new[] { true, false })
{
    if (medians.ContainsKey((Universe, msaa)) && medians.ContainsKey((100, msaa)))
        Console.WriteLine($"universe/100 frame-time ratio, msaa {(msaa ? "4x" : "off")}: {medians[(Universe, msaa)] / medians[(100, msaa)]:F2}");
}
return 0;

static string? BundledModel()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
    {
        string path = Path.Combine(dir.FullName, "data", "en.lexmodel");
        if (File.Exists(path)) return path;
    }
    return null;
}
