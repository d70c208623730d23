using System.Reflection;
using System.Runtime.CompilerServices;

namespace CityFare.Platform.Engine;

/// <summary>
/// Compiles code ahead of its first call. A scene's first build and first frame run a few hundred
/// methods that have never run before, and compiling them is most of that frame's time; compiled
/// on a worker while the previous scene shows, the switch finds them ready. Nothing is called, so
/// this changes no state.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Compiles every method and constructor of <paramref name="assembly"/>'s types in the given
    /// namespaces (their nested namespaces and types, lambdas included); returns how many were compiled.
    /// </summary>
    public static int Prepare(Assembly assembly, params string[] namespaces)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(namespaces);
        var prepared = 0;
        foreach (var type in LoadableTypes(assembly))
        {
            if (type.Namespace is { } ns && namespaces.Any(n => ns == n || ns.StartsWith(n + ".", StringComparison.Ordinal)))
            {
                prepared += PrepareDeclared(type);
            }
        }
        return prepared;
    }

    /// <summary>Compiles the methods and constructors of <paramref name="type"/> and of the types nested in it; returns how many.</summary>
    public static int Prepare(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var prepared = 0;
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            prepared += Prepare(nested);
        }
        return prepared + PrepareDeclared(type);
    }

    private static int PrepareDeclared(Type type)
    {
        if (type.ContainsGenericParameters)
        {
            return 0;
        }
        var prepared = 0;
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (!Compilable(method))
            {
                continue;
            }
            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
                prepared++;
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException)
            {
                // Left to be compiled on its first call, as without a warm-up.
            }
        }
        return prepared;
    }

    private static bool Compilable(MethodBase method) =>
        !method.IsAbstract
        && !method.ContainsGenericParameters
        && (method.Attributes & MethodAttributes.PinvokeImpl) == 0
        && (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.OfType<Type>();
        }
    }
}
