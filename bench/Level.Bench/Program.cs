using CityFare.Level.Bench;

// Figures of the level scene: "speed" plays every level headless with the autopilot and
// reports how much faster than real time it runs; "physics [MODE LEVEL]" times frames of one physics
// step while the taxi drives through the real city (rush level 10 unless told); "shares" prints how much of each level's
// play time the autopilot needs; "novice [MODE LEVEL]" how often a first-time player driving by the screen alone finishes
// each level (40 seeds; "novice-level" is its child process); "ways" each level's way, turns and hazards; "prefs" what a
// save of the preferences allocates; "wedges" how long the taxi stays stuck where new players wedged it; "frame",
// "shots" and "overview" (a level's way from above) open a window.
return args switch
{
    ["speed"] => HeadlessLevels.Speed(),
    ["physics"] => HeadlessLevels.PhysicsSteps(),
    ["physics", var mode, var level] when int.TryParse(mode, out var m) && int.TryParse(level, out var l) => HeadlessLevels.PhysicsSteps(m, l - 1),
    ["shares"] => PlayTimeShares.Run(),
    ["novice"] => NoviceBench.All(),
    ["novice", var mode, var level] when int.TryParse(mode, out var m) && int.TryParse(level, out var l) => NoviceBench.All([(m, l - 1)]),
    ["novice-level", var mode, var level] when int.TryParse(mode, out var m) && int.TryParse(level, out var l) => NoviceBench.Level(m, l - 1),
    ["prefs"] => PreferenceSaves.Run(),
    ["ways"] => LevelWays.Print(),
    ["wedges"] => Wedges.Run(),
    ["frame"] => WindowedLevel.FrameTimes(),
    ["shots", var folder] => WindowedLevel.Screenshots(folder),
    ["overview", var mode, var level, var file] when int.TryParse(mode, out var m) && int.TryParse(level, out var l) => RouteOverview.Shot(m, l - 1, file),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Level.Bench speed | physics [MODE LEVEL] | shares | novice [MODE LEVEL] | ways | prefs | wedges | frame | shots FOLDER | overview MODE LEVEL FILE");
    return 2;
}
