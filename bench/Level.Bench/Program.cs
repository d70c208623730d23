using CityFare.Level.Bench;

// Figures of the level scene: "speed" plays every level headless with the autopilot and
// reports how much faster than real time it runs; "physics [MODE LEVEL]" times frames of one physics
// step while the taxi drives through the real city (rush level 10 unless told); "shares" prints how much of each level's
// play time the autopilot needs; "prefs" what a save of the preferences allocates; "wedges" how long the taxi stays
// stuck where new players wedged it; "frame", "shots" and "overview" (a level's way from above) open a window.
return args switch
{
    ["speed"] => HeadlessLevels.Speed(),
    ["physics"] => HeadlessLevels.PhysicsSteps(),
    ["physics", var mode, var level] when int.TryParse(mode, out var m) && int.TryParse(level, out var l) => HeadlessLevels.PhysicsSteps(m, l - 1),
    ["shares"] => PlayTimeShares.Run(),
    ["prefs"] => PreferenceSaves.Run(),
    ["wedges"] => Wedges.Run(),
    ["frame"] => WindowedLevel.FrameTimes(),
    ["shots", var folder] => WindowedLevel.Screenshots(folder),
    ["overview", var mode, var level, var file] when int.TryParse(mode, out var m) && int.TryParse(level, out var l) => RouteOverview.Shot(m, l - 1, file),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Level.Bench speed | physics [MODE LEVEL] | shares | prefs | wedges | frame | shots FOLDER | overview MODE LEVEL FILE");
    return 2;
}
