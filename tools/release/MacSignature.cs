using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace CityFare.Release;

/// <summary>
/// Signs a macOS app bundle ad hoc as a whole, as Apple's codesign does with "-s -": the resources are sealed in
/// <c>Contents/_CodeSignature/CodeResources</c>, and the executable's signature names the bundle identifier and binds
/// Info.plist and that seal. No tool that does this runs on Linux from Debian or NuGet, so the layout is written here:
/// the SDK's ad-hoc signature of the app host is replaced by one with the bundle's identifier and three special slots.
/// </summary>
internal static class MacSignature
{
    private const uint MachMagic64 = 0xFEEDFACF;
    private const uint SegmentCommand = 0x19;
    private const uint CodeSignatureCommand = 0x1D;
    public const uint SuperBlobMagic = 0xFADE0CC0;
    public const uint CodeDirectoryMagic = 0xFADE0C02;
    public const uint RequirementsMagic = 0xFADE0C01;
    public const uint SignatureWrapperMagic = 0xFADE0B01;
    private const uint AdHoc = 0x2;
    private const int PageShift = 12;
    private const int CodeDirectoryHeader = 88;

    /// <summary>The special slots bound: Info.plist (1), the requirements (2) and the resource seal (3).</summary>
    public const int SpecialSlots = 3;

    public static void Sign(string bundle, string identifier, string executableName)
    {
        var contents = Path.Combine(bundle, "Contents");
        var executable = Path.Combine(contents, "MacOS", executableName);
        var seal = CodeResources(contents, executable);
        Directory.CreateDirectory(Path.Combine(contents, "_CodeSignature"));
        File.WriteAllBytes(Path.Combine(contents, "_CodeSignature", "CodeResources"), seal);
        var info = SHA256.HashData(File.ReadAllBytes(Path.Combine(contents, "Info.plist")));
        File.WriteAllBytes(executable, Resign(File.ReadAllBytes(executable), identifier, info, SHA256.HashData(seal)));
    }

    /// <summary>
    /// The seal of every file of the bundle but the executable, Info.plist and the seal itself, by SHA-256 ("files2"),
    /// with the rules that say so; the SHA-1 list of systems before 10.9 ("files") stays empty.
    /// </summary>
    private static byte[] CodeResources(string contents, string executable)
    {
        var files = Directory.EnumerateFiles(contents, "*", SearchOption.AllDirectories)
            .Where(f => f != executable)
            .Select(f => (Path: Path.GetRelativePath(contents, f).Replace('\\', '/'), Full: f))
            .Where(f => f.Path != "Info.plist" && !f.Path.StartsWith("_CodeSignature/", StringComparison.Ordinal))
            .OrderBy(f => f.Path, StringComparer.Ordinal)
            .ToList();
        var text = new StringBuilder("""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0">
            <dict>
            	<key>files</key>
            	<dict>

            """);
        text.Append("\t</dict>\n\t<key>files2</key>\n\t<dict>\n");
        foreach (var (path, full) in files)
        {
            text.Append($"\t\t<key>{Escape(path)}</key>\n\t\t<dict>\n\t\t\t<key>hash2</key>\n\t\t\t<data>{Convert.ToBase64String(SHA256.HashData(File.ReadAllBytes(full)))}</data>\n\t\t</dict>\n");
        }
        text.Append("""
            	</dict>
            	<key>rules</key>
            	<dict>
            		<key>^Resources/</key>
            		<true/>
            		<key>^version.plist$</key>
            		<true/>
            	</dict>
            	<key>rules2</key>
            	<dict>
            		<key>^.*</key>
            		<true/>
            		<key>^(.*/)?\.DS_Store$</key>
            		<dict>
            			<key>omit</key>
            			<true/>
            			<key>weight</key>
            			<real>2000</real>
            		</dict>
            		<key>^Info\.plist$</key>
            		<dict>
            			<key>omit</key>
            			<true/>
            			<key>weight</key>
            			<real>20</real>
            		</dict>
            	</dict>
            </dict>
            </plist>

            """);
        return Encoding.UTF8.GetBytes(text.ToString().ReplaceLineEndings("\n"));
    }

    private static string Escape(string text) => text.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal);

    /// <summary>
    /// The executable with a new signature in place of its old one: a code directory (the old one's version, flags and
    /// executable-segment fields, the new identifier, the special slots, a SHA-256 per 4 KiB page up to the signature),
    /// an empty requirement set and an empty signature wrapper, as codesign writes an ad-hoc signature.
    /// </summary>
    public static byte[] Resign(byte[] file, string identifier, byte[] infoPlistHash, byte[] resourcesHash)
    {
        var (signatureCommand, linkedit) = LoadCommands(file);
        var codeLimit = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(signatureCommand + 8));
        var old = OldCodeDirectory(file.AsSpan(codeLimit));

        byte[] requirements = [.. BigEndian(RequirementsMagic), .. BigEndian(12), .. BigEndian(0)];
        byte[] wrapper = [.. BigEndian(SignatureWrapperMagic), .. BigEndian(8)];
        var ident = Encoding.UTF8.GetBytes(identifier + "\0");
        var pages = (codeLimit + (1 << PageShift) - 1) >> PageShift;
        var hashOffset = CodeDirectoryHeader + ident.Length + SpecialSlots * 32;
        var directoryLength = hashOffset + pages * 32;
        const int IndexLength = 12 + 3 * 8;
        var total = IndexLength + directoryLength + requirements.Length + wrapper.Length;
        var padded = (total + 15) / 16 * 16;

        // The header fields the page hashes cover change first: the signature's size and the segment holding it.
        var output = new byte[codeLimit + padded];
        file.AsSpan(0, codeLimit).CopyTo(output);
        BinaryPrimitives.WriteUInt32LittleEndian(output.AsSpan(signatureCommand + 12), (uint)padded);
        var linkeditOffset = BinaryPrimitives.ReadUInt64LittleEndian(output.AsSpan(linkedit + 40));
        var linkeditSize = (ulong)(codeLimit + padded) - linkeditOffset;
        BinaryPrimitives.WriteUInt64LittleEndian(output.AsSpan(linkedit + 48), linkeditSize);
        // The segment's memory size only grows, in whole 4 KiB pages, when the longer signature needs it.
        var memorySize = BinaryPrimitives.ReadUInt64LittleEndian(output.AsSpan(linkedit + 32));
        BinaryPrimitives.WriteUInt64LittleEndian(output.AsSpan(linkedit + 32), Math.Max(memorySize, (linkeditSize + 0xFFF) & ~0xFFFUL));

        var directory = new byte[directoryLength];
        var d = directory.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(d, CodeDirectoryMagic);
        BinaryPrimitives.WriteUInt32BigEndian(d[4..], (uint)directoryLength);
        BinaryPrimitives.WriteUInt32BigEndian(d[8..], 0x20400);
        BinaryPrimitives.WriteUInt32BigEndian(d[12..], AdHoc);
        BinaryPrimitives.WriteUInt32BigEndian(d[16..], (uint)hashOffset);
        BinaryPrimitives.WriteUInt32BigEndian(d[20..], CodeDirectoryHeader);
        BinaryPrimitives.WriteUInt32BigEndian(d[24..], SpecialSlots);
        BinaryPrimitives.WriteUInt32BigEndian(d[28..], (uint)pages);
        BinaryPrimitives.WriteUInt32BigEndian(d[32..], (uint)codeLimit);
        d[36] = 32;
        d[37] = 2; // SHA-256
        d[38] = 0;
        d[39] = PageShift;
        BinaryPrimitives.WriteUInt64BigEndian(d[64..], old.ExecSegmentBase);
        BinaryPrimitives.WriteUInt64BigEndian(d[72..], old.ExecSegmentLimit);
        BinaryPrimitives.WriteUInt64BigEndian(d[80..], old.ExecSegmentFlags);
        ident.CopyTo(d[CodeDirectoryHeader..]);
        // Special slot n lies n hashes before the first page's hash.
        infoPlistHash.CopyTo(d[(hashOffset - 32)..]);
        SHA256.HashData(requirements).CopyTo(d[(hashOffset - 64)..]);
        resourcesHash.CopyTo(d[(hashOffset - 96)..]);
        for (var page = 0; page < pages; page++)
        {
            var start = page << PageShift;
            SHA256.HashData(output.AsSpan(start, Math.Min(1 << PageShift, codeLimit - start))).CopyTo(d[(hashOffset + page * 32)..]);
        }

        var blob = output.AsSpan(codeLimit);
        BinaryPrimitives.WriteUInt32BigEndian(blob, SuperBlobMagic);
        BinaryPrimitives.WriteUInt32BigEndian(blob[4..], (uint)total);
        BinaryPrimitives.WriteUInt32BigEndian(blob[8..], 3);
        var (at, entry) = (IndexLength, 12);
        foreach (var (type, bytes) in new[] { (0u, directory), (2u, requirements), (0x10000u, wrapper) })
        {
            BinaryPrimitives.WriteUInt32BigEndian(blob[entry..], type);
            BinaryPrimitives.WriteUInt32BigEndian(blob[(entry + 4)..], (uint)at);
            bytes.CopyTo(blob[at..]);
            (at, entry) = (at + bytes.Length, entry + 8);
        }
        return output;
    }

    private static byte[] BigEndian(uint value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, value);
        return bytes;
    }

    /// <summary>Where the signature command and the __LINKEDIT segment command are in a thin 64-bit Mach-O file.</summary>
    private static (int Signature, int Linkedit) LoadCommands(byte[] file)
    {
        if (file.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(file) != MachMagic64)
        {
            throw new InvalidOperationException("The macOS executable is not a 64-bit Mach-O file.");
        }
        var count = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(16));
        int signature = -1, linkedit = -1;
        for (int i = 0, at = 32; i < count; i++, at += (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 4)))
        {
            var command = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at));
            if (command == CodeSignatureCommand)
            {
                signature = at;
            }
            else if (command == SegmentCommand && file.AsSpan(at + 8, 16).SequenceEqual("__LINKEDIT\0\0\0\0\0\0"u8))
            {
                linkedit = at;
            }
        }
        if (signature < 0 || linkedit < 0)
        {
            throw new InvalidOperationException("The macOS executable carries no signature to replace (the SDK signs its app host).");
        }
        return (signature, linkedit);
    }

    private readonly record struct ExecSegment(ulong ExecSegmentBase, ulong ExecSegmentLimit, ulong ExecSegmentFlags);

    /// <summary>The executable-segment fields of the old signature's code directory.</summary>
    private static ExecSegment OldCodeDirectory(ReadOnlySpan<byte> superBlob)
    {
        var count = BinaryPrimitives.ReadUInt32BigEndian(superBlob[8..]);
        for (var i = 0; i < count; i++)
        {
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(superBlob[(16 + i * 8)..]);
            var cd = superBlob[offset..];
            if (BinaryPrimitives.ReadUInt32BigEndian(cd) == CodeDirectoryMagic && BinaryPrimitives.ReadUInt32BigEndian(cd[8..]) >= 0x20400)
            {
                return new ExecSegment(BinaryPrimitives.ReadUInt64BigEndian(cd[64..]), BinaryPrimitives.ReadUInt64BigEndian(cd[72..]), BinaryPrimitives.ReadUInt64BigEndian(cd[80..]));
            }
        }
        throw new InvalidOperationException("The macOS executable's signature has no code directory of version 2.4.");
    }
}
