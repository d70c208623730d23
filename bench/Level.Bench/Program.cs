using System.CommandLine;
using CityFare.CommandLine;
using CityFare.Level.Bench;

// Figures of the level scene: "speed" plays every level headless with the autopilot and
// reports how much faster than real time it runs; "physics [MODE LEVEL]" times frames of one physics
// step while the taxi drives through the real city (rush level 10 unless told); "shares" prints how much of each level's
// play time the autopilot needs; "novice [MODE LEVEL]" how often a first-time player driving by the screen alone finishes
// each level (40 seeds; "novice-level" is its child process); "ways" each level's way, turns and hazards; "prefs" what a
// save of the preferences allocates; "wedges" how long the taxi stays stuck where new players wedged it; "frame",
// "shots" and "overview" (a level's way from above) open a window.
Argument<int?> mode = new("MODE") { Description = "Game mode, 1 or 2 (default the rush mode's level 10)", Arity = ArgumentArity.ZeroOrOne };
Argument<int?> level = new("LEVEL") { Description = "Level number, 1 to 10", Arity = ArgumentArity.ZeroOrOne };
Argument<int> overviewMode = new("MODE") { Description = "Game mode, 1 or 2" };
Argument<int> overviewLevel = new("LEVEL") { Description = "Level number, 1 to 10" };
Argument<string> folder = new("FOLDER") { Description = "Where the screenshots go" };
Argument<string> file = new("FILE") { Description = "The PNG to write" };
RootCommand root = new("Figures of the level scene.")
{
    Run(new Command("speed", "Play every level headless with the autopilot; how much faster than real time it runs."), _ => HeadlessLevels.Speed()),
    Run(new Command("physics", "Time frames of one physics step while the taxi drives through the real city.") { mode, level },
        p => p.GetValue(mode) is { } m && p.GetValue(level) is { } l ? HeadlessLevels.PhysicsSteps(m, l - 1) : HeadlessLevels.PhysicsSteps()),
    Run(new Command("shares", "How much of each level's play time the autopilot needs."), _ => PlayTimeShares.Run()),
    Run(new Command("novice", "How often a first-time player driving by the screen alone finishes each level, over 40 seeds.") { mode, level },
        p => p.GetValue(mode) is { } m && p.GetValue(level) is { } l ? NoviceBench.All([(m, l - 1)]) : NoviceBench.All()),
    Run(new Command("novice-level", "One level of the novice benchmark (its child process).") { overviewMode, overviewLevel },
        p => NoviceBench.Level(p.GetValue(overviewMode), p.GetValue(overviewLevel) - 1)),
    Run(new Command("ways", "Each level's way, turns and hazards."), _ => LevelWays.Print()),
    Run(new Command("prefs", "What a save of the preferences allocates."), _ => PreferenceSaves.Run()),
    Run(new Command("wedges", "How long the taxi stays stuck where new players wedged it."), _ => Wedges.Run()),
    Run(new Command("frame", "Frame times of a level in a window."), _ => WindowedLevel.FrameTimes()),
    Run(new Command("shots", "Screenshots of a level in a window.") { folder }, p => WindowedLevel.Screenshots(p.GetRequiredValue(folder))),
    Run(new Command("overview", "A level's way from above, as a PNG.") { overviewMode, overviewLevel, file },
        p => RouteOverview.Shot(p.GetValue(overviewMode), p.GetValue(overviewLevel) - 1, p.GetRequiredValue(file))),
};
root.SetAction(_ => UsageErrors.Report(root.Name, ["name a figure: speed, physics, shares, novice, ways, prefs, wedges, frame, shots or overview"], Console.Error));
return UsageErrors.Run(root, args, Console.Out, Console.Error);

static Command Run(Command command, Func<ParseResult, int> action)
{
    command.SetAction(action);
    return command;
}
