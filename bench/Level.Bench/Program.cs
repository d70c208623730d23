using CityFare.Level.Bench;

// Figures of the level scene: "speed" plays every level headless with the autopilot and
// reports how much faster than real time it runs; "physics" times frames of one physics
// step while the taxi drives through the real city; "shares" prints how much of each level's
// play time the autopilot needs; "frame" and "shots" open a window.
return args switch
{
    ["speed"] => HeadlessLevels.Speed(),
    ["physics"] => HeadlessLevels.PhysicsSteps(),
    ["shares"] => PlayTimeShares.Run(),
    ["frame"] => WindowedLevel.FrameTimes(),
    ["shots", var folder] => WindowedLevel.Screenshots(folder),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Level.Bench speed | physics | shares | frame | shots FOLDER");
    return 2;
}
