namespace CityFare.Platform.Sdk.NativePopup;

/// <summary>The native classes and members the alert bridge reaches.</summary>
public static class NativeClassNames
{
    /// <summary>The engine's player activity class; its class-level field holds the running activity.</summary>
    public const string PlayerActivity = "com.cityfare.player.PlayerActivity";

    public const string CurrentActivityField = "currentActivity";

    public const string GetApplicationContext = "getApplicationContext";

    /// <summary>The native popup plugin's class, made with its no-argument constructor.</summary>
    public const string NativePopup = "com.rk.nativepopup.RkNativePopup";

    /// <summary>The plugin's method: (application context, message text), returns nothing.</summary>
    public const string ShowAlertBox = "showAlertBox";
}
