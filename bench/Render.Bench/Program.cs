using System.Diagnostics;
using CityFare.Render.Bench;

// One run measures every program, each in a fresh process so start-up times compare fairly.
const int warmup = 60;
const int measured = 600;

if (args is ["--mode", var only])
{
    Console.WriteLine(only switch
    {
        "ours" => OurRenderer.Run(warmup, measured),
        "bare-flat" => BareRaylib.Run(warmup, measured, shadows: false),
        _ => BareRaylib.Run(warmup, measured, shadows: true),
    });
    return 0;
}

Console.WriteLine($"Stand-in city: {StandInCity.BoxCount} boxes, ground, {StandInCity.LabelCount} UI labels; 1280x720, MSAA 4x, vsync off; {warmup} warm-up + {measured} measured frames.");
Console.WriteLine("first = process start to the first shown frame (s); median/p95 = frame time (ms); alloc = managed bytes per frame; draws = 3D draw calls.");
foreach (var mode in new[] { "bare-flat", "bare-shadowed", "ours" })
{
    var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
    if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
    {
        start.ArgumentList.Add(typeof(StandInCity).Assembly.Location);
    }
    start.ArgumentList.Add("--mode");
    start.ArgumentList.Add(mode);
    using var child = Process.Start(start)!;
    var output = child.StandardOutput.ReadToEnd();
    child.WaitForExit();
    var result = output.Split('\n').FirstOrDefault(l => l.StartsWith("RESULT", StringComparison.Ordinal));
    Console.WriteLine(result is null ? $"{mode}: failed (exit {child.ExitCode})" : result[7..]);
}
return 0;
