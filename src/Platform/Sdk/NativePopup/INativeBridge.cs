namespace CityFare.Platform.Sdk.NativePopup;

/// <summary>
/// The engine's bridge to the phone's own classes, reached by class and member names: a
/// class-level field, a new object made with the class's no-argument constructor, and method
/// calls on objects. A class or member the platform does not have gives null.
/// </summary>
public interface INativeBridge
{
    INativeObject? GetStaticObject(string className, string fieldName);

    INativeObject? NewObject(string className);
}

/// <summary>An object on the native side.</summary>
public interface INativeObject
{
    string ClassName { get; }

    /// <summary>Calls a method that returns an object; null when it returns none or does not exist.</summary>
    INativeObject? CallObject(string methodName, params object?[] args);

    /// <summary>Calls a method that returns nothing; false when the object has no such method.</summary>
    bool CallVoid(string methodName, params object?[] args);
}
