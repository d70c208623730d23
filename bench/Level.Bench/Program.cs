using CityFare.Level.Bench;

// Figures of the level scene: "speed" plays every level headless with the autopilot and
// reports how much faster than real time it runs; "physics" times frames of one physics
// step while the taxi drives through the real city; "shares" prints how much of each level's
// play time the autopilot needs; "frame", "shots" and "overview" (a level's way from above) open a window.
return args switch
{
    ["speed"] => HeadlessLevels.Speed(),
    ["physics"] => HeadlessLevels.PhysicsSteps(),
    ["shares"] => PlayTimeShares.Run(),
    ["frame"] => WindowedLevel.FrameTimes(),
    ["shots", var folder] => WindowedLevel.Screenshots(folder),
    ["overview", var mode, var level, var file] when int.TryParse(mode, out var m) && int.TryParse(level, out var l) => RouteOverview.Shot(m, l - 1, file),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Level.Bench speed | physics | shares | frame | shots FOLDER | overview MODE LEVEL FILE");
    return 2;
}
