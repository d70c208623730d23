using System.Buffers.Binary;

namespace CityFare.Release;

/// <summary>
/// Marks a Windows executable as a graphical program, so a double-click opens the game's window without a
/// console window beside it. The SDK writes the app host with the subsystem of the game's own project,
/// a console program (its --help and log lines are for terminals); only the released copy changes.
/// </summary>
internal static class WindowsSubsystem
{
    private const ushort Graphical = 2;
    private const ushort Console = 3;

    public static void MakeGraphical(string executable)
    {
        var bytes = File.ReadAllBytes(executable);
        var at = SubsystemOffset(bytes);
        var current = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at));
        if (current != Console && current != Graphical)
        {
            throw new InvalidOperationException($"{executable} has subsystem {current}, neither console nor graphical.");
        }
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at), Graphical);
        File.WriteAllBytes(executable, bytes);
    }

    /// <summary>The subsystem field: 68 bytes into the optional header, which follows "PE\0\0" and the 20-byte file header.</summary>
    public static int SubsystemOffset(byte[] bytes)
    {
        if (bytes.Length < 0x40 || bytes[0] != 'M' || bytes[1] != 'Z')
        {
            throw new InvalidOperationException("Not a Windows executable (no MZ header).");
        }
        var pe = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(0x3C));
        if (pe < 0 || pe + 24 + 70 > bytes.Length || BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(pe)) != 0x00004550)
        {
            throw new InvalidOperationException("Not a Windows executable (no PE header).");
        }
        return pe + 24 + 68;
    }
}
