using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Platform.Sdk.NativePopup;

/// <summary>One object of the native popup plugin on the desktop: its alert is an in-game modal dialog.</summary>
public sealed class DesktopNativePopup(GameEngine engine) : INativeObject
{
    public string ClassName => NativeClassNames.NativePopup;

    /// <summary>The dialogs this object has shown.</summary>
    public List<NativeAlertDialog> Dialogs { get; } = [];

    public INativeObject? CallObject(string methodName, params object?[] args) => null;

    /// <summary>"showAlertBox"(context, message) shows the message; anything else is not a method of the plugin.</summary>
    public bool CallVoid(string methodName, params object?[] args)
    {
        if (methodName != NativeClassNames.ShowAlertBox || args.Length != 2)
        {
            return false;
        }
        Dialogs.Add(NativeAlertDialog.Show(engine, args[1] as string ?? ""));
        return true;
    }
}
