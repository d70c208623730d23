/*
 * Reflects over a component class once, caches the answer by type, and returns it as a bit mask,
 * so later lookups skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace CityFare.Platform.Engine;

/// <summary>Which per-frame hooks a component class overrides, found once per class.</summary>
internal static class HookOverrides
{
    private static readonly ConcurrentDictionary<Type, int> Known = new();

    private static readonly (FrameHook Hook, string Method)[] Hooks =
    [
        (FrameHook.PhysicsStep, nameof(Component.OnPhysicsStep)),
        (FrameHook.Frame, nameof(Component.OnFrame)),
        (FrameHook.LateFrame, nameof(Component.OnLateFrame)),
        (FrameHook.AppPaused, nameof(Component.OnAppPaused)),
        (FrameHook.AppResumed, nameof(Component.OnAppResumed)),
        (FrameHook.AppQuitting, nameof(Component.OnAppQuitting)),
    ];

    /// <summary>A bit per <see cref="FrameHook"/> the class overrides.</summary>
    public static int Of(Type componentType) => Known.GetOrAdd(componentType, static type =>
    {
        var mask = 0;
        foreach (var (hook, name) in Hooks)
        {
            // The empty parameter list picks the parameterless overload, so other overloads of the
            // name cause no ambiguity.
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            // An inherited override counts too: the declaring type is then the intermediate class,
            // not Component.
            if (method is not null && method.DeclaringType != typeof(Component))
            {
                // A hook with enum value 3 adds 1 << 3 = 8.
                mask |= 1 << (int)hook;
            }
        }
        return mask;
    });
}
