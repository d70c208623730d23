using System.Globalization;
using System.Numerics;
using CityFare.Game.Level;
using CityFare.Platform.Engine;
using CityFare.Platform.UI;

namespace CityFare.Game.Navigation;

/// <summary>
/// The HUD's guide: a flat needle at the top of the screen that turns, as the player sees the
/// street, towards the next turn of the corner map's way to the current target (on the last leg,
/// the target itself), with the target's name and the metres left to drive along that way, and
/// "Rerouting" for a moment after the way was planned again. Texts change only when
/// what they say changes, and distances come from a table made once, so a running level allocates nothing here.
/// </summary>
public sealed class GuidePointer : Component
{
    /// <summary>Closer than this to a passenger stop, the guide asks the player to stop there.</summary>
    public const int StopHereMetres = 7;

    private const int DistanceTexts = 2000;

    // Made once for every distance the city can show, so no distance costs an allocation while driving.
    private static readonly string[] Metres = Enumerable.Range(0, DistanceTexts).Select(m => m.ToString(CultureInfo.InvariantCulture) + " m").ToArray();

    /// <summary>Shown while there is a target; hidden before the level starts.</summary>
    public SceneObject? panel;

    public UiImage? needle;

    /// <summary>The round badge the needle turns on, tinted in the target's colour.</summary>
    public UiImage? badge;

    public UiText? caption;

    public UiText? distance;

    /// <summary>The corner map, whose planned way the needle follows: round a closure, not through it.</summary>
    public CornerMap? map;

    /// <summary>"Rerouting", shown while the way has just been planned again.</summary>
    public SceneObject? rerouting;

    private GuideTargetKind _shownKind = (GuideTargetKind)(-1);
    private bool _shownStop;
    private int _shownMetres = -1;

    /// <summary>The target pointed at in the last frame.</summary>
    public GuideTarget Current { get; private set; } = GuideTarget.None;

    /// <summary>"120 m", from the table.</summary>
    public static string MetresText(int metres) => Metres[Math.Clamp(metres, 0, DistanceTexts - 1)];

    /// <summary>Degrees clockwise on screen from straight ahead of <paramref name="viewForward"/> to the direction from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float ScreenAngle(Vector3 viewForward, Vector3 from, Vector3 to)
    {
        var ahead = new Vector3(viewForward.X, 0f, viewForward.Z);
        var toward = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        if (ahead.LengthSquared() < 1e-8f || toward.LengthSquared() < 1e-8f)
        {
            return 0f;
        }
        ahead = Vector3.Normalize(ahead);
        var right = Vector3.Cross(ahead, Vector3.UnitY);
        return MathF.Atan2(Vector3.Dot(toward, right), Vector3.Dot(toward, ahead)) * 180f / MathF.PI;
    }

    protected override void OnFrame()
    {
        var manager = GamePlayManager.instance;
        var target = GuideTarget.Of(manager);
        Current = target;
        var vehicle = Instances.IsLive(manager) ? manager._Vehicle : null;
        if (target.Transform is null || vehicle is null)
        {
            panel?.SetActive(false);
            rerouting?.SetActive(false);
            _shownMetres = -1;
            return;
        }
        panel?.SetActive(true);
        var at = vehicle.Transform.Position;
        var aim = target.Aim!.Position;
        var across = GuideTarget.MetresBetween(at, aim);
        var stop = target.Kind is GuideTargetKind.PickUp or GuideTargetKind.DropOff && across <= StopHereMetres;
        var way = map?.Refresh(target, vehicle);
        // What is left to drive, along the map's way; straight across only without a map, and at the stop.
        var metres = !stop && way is not null ? (int)MathF.Round(way.Metres) : across;
        var replanned = way is { Rerouting: true };
        if (rerouting is not null && rerouting.ActiveSelf != replanned)
        {
            rerouting.SetActive(replanned);
        }
        if (target.Kind != _shownKind || stop != _shownStop)
        {
            _shownKind = target.Kind;
            _shownStop = stop;
            caption?.Text = stop ? "Stop here" : CaptionOf(target.Kind);
            var colour = GuideTarget.ColorOf(target.Kind);
            badge?.Color = colour;
        }
        if (metres != _shownMetres)
        {
            _shownMetres = metres;
            distance?.Text = MetresText(metres);
        }
        var view = manager!._RccCamera is { ActiveInHierarchy: true } camera ? camera.Transform.Forward : vehicle.Transform.Forward;
        // The needle leads along the way (to the next turn), so it never points down a closed road.
        var heading = way?.Heading ?? aim;
        needle?.Rotation = ScreenAngle(view, at, heading);
    }

    private static string CaptionOf(GuideTargetKind kind) => kind switch
    {
        GuideTargetKind.PickUp => "Passenger",
        GuideTargetKind.DropOff => "Drop-off",
        _ => "Taxi stand",
    };
}
