using System.Runtime.CompilerServices;
using CityFare.Game.Roads;

namespace CityFare.Game.LevelContent;

/// <summary>The play times of a list of levels, worked out once per process: the levels and the city never change.</summary>
internal static class PlayTimes
{
    private static readonly ConditionalWeakTable<IReadOnlyList<LevelPlan>, int[]> Known = [];

    public static int[] For(IReadOnlyList<LevelPlan> levels, RoadNetwork net) =>
        (int[])Known.GetValue(levels, l => l.Select(plan => LevelRoutes.PlayTime(plan, net)).ToArray()).Clone();
}
