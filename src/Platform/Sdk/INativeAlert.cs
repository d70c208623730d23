namespace CityFare.Platform.Sdk;

/// <summary>
/// The native alert dialog: shows a message; the caller does not wait and gets nothing back.
/// Kept in the engine's services; absent, alerts are dropped.
/// </summary>
public interface INativeAlert
{
    void showAlertBox(string msg);
}
