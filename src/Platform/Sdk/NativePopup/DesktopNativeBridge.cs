using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Platform.Sdk.NativePopup;

/// <summary>
/// The desktop's stand-in for the phone's classes: the player activity with its application
/// context, and the native popup plugin, whose alert shows as a modal dialog inside the game.
/// Every other class is missing, as it would be on a phone without it.
/// </summary>
public sealed class DesktopNativeBridge(GameEngine engine) : INativeBridge
{
    private readonly DesktopActivity _activity = new();

    /// <summary>Popup objects made so far, oldest first.</summary>
    public List<DesktopNativePopup> Popups { get; } = [];

    public INativeObject? GetStaticObject(string className, string fieldName) =>
        className == NativeClassNames.PlayerActivity && fieldName == NativeClassNames.CurrentActivityField ? _activity : null;

    public INativeObject? NewObject(string className)
    {
        if (className != NativeClassNames.NativePopup)
        {
            return null;
        }
        var popup = new DesktopNativePopup(engine);
        Popups.Add(popup);
        return popup;
    }

    private sealed class DesktopActivity : INativeObject
    {
        private readonly DesktopContext _context = new();

        public string ClassName => NativeClassNames.PlayerActivity;

        public INativeObject? CallObject(string methodName, params object?[] args) =>
            methodName == NativeClassNames.GetApplicationContext ? _context : null;

        public bool CallVoid(string methodName, params object?[] args) => false;
    }

    private sealed class DesktopContext : INativeObject
    {
        public string ClassName => "android.content.Context";

        public INativeObject? CallObject(string methodName, params object?[] args) => null;

        public bool CallVoid(string methodName, params object?[] args) => false;
    }
}
