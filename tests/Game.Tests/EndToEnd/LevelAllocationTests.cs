using CityFare.Game.Level;
using CityFare.Game.LevelContent;
using CityFare.Game.State;

namespace CityFare.Game.Tests.EndToEnd;

/// <summary>
/// A level in play takes no memory: the autopilot drives a taxi level through a pick-up, a
/// delivery with its fare pop-up and cash, the HUD's countdown, map and pointer, and into the
/// taxi stand, with the real kit around it. The one exception is the frame a fare's cash is
/// saved in: a save opens a file, which takes a few hundred bytes, and is not made every frame.
/// </summary>
public sealed class LevelAllocationTests
{
    [Fact]
    public void A_taxi_level_from_its_first_second_to_reaching_the_stand_allocates_nothing()
    {
        using var rig = new LevelRig();
        rig.Open(LevelCatalog.TaxiMode, 0);
        var pilot = rig.StartAutopilot(new() { PlayOn = false });
        Assert.True(rig.RunUntil(() => rig.Manager.Phase == LevelPhase.Running, 5), pilot.Activity);
        rig.Run(1);

        const long MaxSaveBytes = 2048;
        var prefs = rig.Engine.Preferences;
        var frames = 0;
        long total = 0;
        // Room made first, so noting a frame that allocated does not count itself.
        var allocating = new List<(int Frame, long Bytes)>(16);
        var saves = new List<(int Frame, long Bytes)>(16);
        while (rig.Manager.Phase == LevelPhase.Running && frames < 5000)
        {
            var cash = prefs.GetInt("CASH");
            var frameStart = GC.GetAllocatedBytesForCurrentThread();
            rig.Host.RunFrame(LevelRig.Step);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - frameStart;
            // The frame that paid a fare also saved it, at its end.
            if (prefs.GetInt("CASH") != cash)
            {
                if (saves.Count < saves.Capacity)
                {
                    saves.Add((frames, bytes));
                }
            }
            else
            {
                total += bytes;
                if (bytes > 0 && allocating.Count < allocating.Capacity)
                {
                    allocating.Add((frames, bytes));
                }
            }
            frames++;
        }

        Assert.Equal(LevelPhase.Completing, rig.Manager.Phase);
        Assert.True(Constants.passengerCount >= 1, "no passenger was delivered");
        Assert.NotEmpty(saves);
        Assert.True(total == 0, $"{total} bytes over {frames} frames without a save; first frames that allocated: {string.Join(", ", allocating)}");
        Assert.All(saves, save => Assert.True(save.Bytes <= MaxSaveBytes, $"the save in frame {save.Frame} took {save.Bytes} bytes"));
    }
}
