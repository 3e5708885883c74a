/*
 * Opens the release archives and checks their contents without running the game. Entries turns a
 * zip or a tar.gz into one dictionary of files by path, Has looks up a required file, and the
 * tests then compare the bytes with known header layouts, the repository's icon files and the
 * game's version. The archives come from ReleaseArchives, which skips the tests when no release
 * folder is set. Paths in the Linux and Windows archives start with a versioned top folder, those
 * of macOS with the app bundle.
 */
using System.Buffers.Binary;
using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;
using Tavrolet.Game;

namespace Tavrolet.EndToEnd.Tests.Release;

/// <summary>What each platform's archive holds: the program where the platform looks for it, executable
/// where that matters, the icon, and the notes for the player.</summary>
public sealed class ReleaseLayoutTests
{
    /// <summary>
    /// Tests mask a mode with this and compare for equality, so owner, group and others must all
    /// have the execute bit.
    /// </summary>
    const UnixFileMode Executable = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    /// <summary>Every entry of an archive: its path, its Unix mode, and a way to read it.</summary>
    sealed record Entry(string Path, UnixFileMode Mode, Func<byte[]> Read);

    /// <summary>
    /// Reads the archive's list of files; folders are left out, and keys are compared with case
    /// because paths on Linux are case-sensitive.
    /// </summary>
    static Dictionary<string, Entry> Entries(string platform)
    {
        var path = ReleaseArchives.PathOf(platform);
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (path.EndsWith(".zip", StringComparison.Ordinal))
        {
            // Left open on return, because each entry's Read opens its data from this archive
            // later.
            var zip = ZipFile.OpenRead(path);
            foreach (var e in zip.Entries)
            {
                if (e.FullName.EndsWith('/')) continue;
                // The high 16 bits of the external attributes carry the Unix mode, and 0x1FF keeps
                // its nine permission bits: 0x81ED becomes 0x1ED, which is octal 755.
                entries[e.FullName] = new Entry(e.FullName, (UnixFileMode)((e.ExternalAttributes >> 16) & 0x1FF), () => ReadAll(e.Open()));
            }
            return entries;
        }
        using var reader = new TarReader(new GZipStream(File.OpenRead(path), CompressionMode.Decompress));
        while (reader.GetNextEntry(copyData: true) is { } e)
        {
            if (e.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile)) continue;
            // A tar is read forward only, so the bytes are taken now and Read merely hands them
            // back, unlike the zip branch.
            var bytes = ReadAll(e.DataStream!);
            // The key loses a leading "./", so lookups work whether or not the archive was packed
            // with that prefix.
            entries[e.Name.TrimStart('.', '/')] = new Entry(e.Name, e.Mode, () => bytes);
        }
        return entries;
    }

    /// <summary>
    /// Takes over the stream and closes it once copied.
    /// </summary>
    static byte[] ReadAll(Stream s)
    {
        using (s)
        {
            using var copy = new MemoryStream();
            s.CopyTo(copy);
            return copy.ToArray();
        }
    }

    /// <summary>The renamed program host still names the game's dll it starts (the path built into the host).</summary>
    static void StartsTheGame(byte[] host) =>
        Assert.True(host.AsSpan().IndexOf("Tavrolet.Desktop.dll"u8) >= 0, "the program host does not name Tavrolet.Desktop.dll");

    /// <summary>
    /// Called without using the result, this serves as the assertion that the file exists; the
    /// failure names the missing path.
    /// </summary>
    static Entry Has(Dictionary<string, Entry> entries, string path) =>
        entries.TryGetValue(path, out var e) ? e : throw new Xunit.Sdk.XunitException($"the archive has no {path}");

    [SkippableFact]
    public void Each_platform_has_one_archive_named_with_the_version_and_the_platform()
    {
        // The pattern takes in every version, so a leftover archive of another version fails the
        // test just as a missing platform does. Both sides are sorted because the file system
        // promises no order.
        var names = Directory.GetFiles(ReleaseArchives.Folder, "Tavrolet-*").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(ReleaseArchives.Platforms.Select(ReleaseArchives.FileName).Order(), names);
    }

    [SkippableFact]
    public void The_linux_archive_has_the_program_the_launcher_entry_the_icon_and_the_install_note()
    {
        var top = $"Tavrolet-{GameVersion.Text}-linux-x64/";
        var e = Entries("linux-x64");
        foreach (var program in new[] { "Tavrolet", "install.sh" })
            Assert.True((Has(e, top + program).Mode & Executable) == Executable, $"{program} is not executable for everyone");
        // The ELF signature, 0x7F followed by "ELF", read big-endian so that the constant shows
        // the bytes in file order.
        Assert.Equal(0x7F454C46u, BinaryPrimitives.ReadUInt32BigEndian(Has(e, top + "Tavrolet").Read()));
        StartsTheGame(Has(e, top + "Tavrolet").Read());
        Has(e, top + "Tavrolet.Desktop.dll");
        Has(e, top + "libcoreclr.so");
        Has(e, top + "libSDL2-2.0.so.0");
        Has(e, top + "assets/sprites/bg_1.png");
        Assert.DoesNotContain(e.Keys, k => k.StartsWith(top + "assets/icon/", StringComparison.Ordinal));
        foreach (var size in ReleaseArchives.LauncherIconSizes)
        {
            var icon = Has(e, top + ReleaseArchives.LauncherIcon(size)).Read();
            Assert.Equal(File.ReadAllBytes(ReleaseArchives.IconFile($"hicolor/{size}x{size}/apps/tavrolet.png")), icon);
            // A PNG has an 8-byte signature, then the length and type of its first chunk, 4 bytes
            // each; so the width is at 16 and the height at 20, both big-endian.
            Assert.Equal((size, size), (BinaryPrimitives.ReadInt32BigEndian(icon.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(icon.AsSpan(20))));
        }

        var desktopFile = Has(e, top + "tavrolet.desktop").Read();
        var desktop = System.Text.Encoding.UTF8.GetString(desktopFile).Split('\n');
        Assert.Contains("Exec=Tavrolet", desktop);
        Assert.Contains("Icon=tavrolet", desktop);
        var copy = Directory.CreateTempSubdirectory("tavrolet-entry-");
        try
        {
            // The validator takes a path, so the entry is written out to a temporary folder first.
            File.WriteAllBytes(Path.Combine(copy.FullName, "tavrolet.desktop"), desktopFile);
            ReleaseArchives.ValidateDesktopEntry(Path.Combine(copy.FullName, "tavrolet.desktop"));
        }
        finally
        {
            copy.Delete(recursive: true);
        }

        var note = System.Text.Encoding.UTF8.GetString(Has(e, top + "INSTALL.txt").Read());
        foreach (var word in new[] { "XDG_CONFIG_HOME", "XDG_DATA_HOME", "XDG_STATE_HOME", "Uninstall", GameVersion.Text, "libGL.so.1", "libX11", "libssl.so.3" })
            Assert.Contains(word, note);
        // The game carries its own texts and formats: it must start where libicu is missing.
        using var runtime = System.Text.Json.JsonDocument.Parse(Has(e, top + "Tavrolet.Desktop.runtimeconfig.json").Read());
        // GetProperty throws on a missing name, so the setting must be present as well as true.
        Assert.True(runtime.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties").GetProperty("System.Globalization.Invariant").GetBoolean());
    }

    [SkippableFact]
    public void The_windows_archive_has_a_windowed_Tavrolet_exe_that_carries_the_games_icon()
    {
        var top = $"Tavrolet-{GameVersion.Text}-win-x64/";
        var e = Entries("win-x64");
        var exe = Has(e, top + "Tavrolet.exe").Read();
        Has(e, top + "Tavrolet.Desktop.dll");
        Has(e, top + "coreclr.dll");
        Has(e, top + "SDL2.dll");
        Has(e, top + "assets/sprites/bg_1.png");
        Assert.Contains("not signed", System.Text.Encoding.UTF8.GetString(Has(e, top + "README.txt").Read()));

        Assert.Equal("MZ"u8.ToArray(), exe[..2]);
        StartsTheGame(exe);
        // The DOS header keeps the offset of the PE signature at 0x3C.
        int pe = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(0x3C));
        Assert.Equal("PE\0\0"u8.ToArray(), exe[pe..(pe + 4)]);
        const int WindowsGui = 2;
        // The subsystem field: 4 bytes of signature and 20 of COFF header lead to the optional
        // header, where it sits at offset 68. The value 2 means Windows opens no console for the
        // program.
        Assert.Equal(WindowsGui, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 24 + 68)));
        // Each picture of the icon file is one icon resource of the program, byte for byte.
        foreach (var image in IcoImages(File.ReadAllBytes(ReleaseArchives.IconFile("tavrolet.ico"))))
            Assert.True(exe.AsSpan().IndexOf(image) >= 0, $"Tavrolet.exe lacks the {image.Length}-byte picture of the icon");

        // What Explorer's properties and Task Manager show.
        Assert.Equal("Tavrolet", VersionString(exe, "ProductName"));
        Assert.Equal("Tavrolet", VersionString(exe, "FileDescription"));
        Assert.Equal("Tavrolet", VersionString(exe, "CompanyName"));
        Assert.Equal(GameVersion.Text, VersionString(exe, "ProductVersion"));
        // A file version has four parts, so the game's version gets a final ".0".
        Assert.Equal(GameVersion.Text + ".0", VersionString(exe, "FileVersion"));
        // The manifest: per-monitor DPI awareness (v2) and Windows 10/11 as the supported system.
        var manifest = System.Text.Encoding.UTF8.GetString(exe);
        // The manifest is plain text inside the binary; decoding the whole program garbles other
        // bytes but leaves this text searchable.
        Assert.Contains("<dpiAwareness xmlns=\"http://schemas.microsoft.com/SMI/2016/WindowsSettings\">PerMonitorV2", manifest);
        Assert.Contains("<supportedOS Id=\"{8e0f7a12-bfb3-4fe8-b9a5-48fd50a15a9a}\" />", manifest);
    }

    /// <summary>
    /// A value of the version resource's string table: the key in UTF-16, padded to four bytes, then the
    /// value up to its terminating zero.
    /// </summary>
    static string VersionString(byte[] exe, string key)
    {
        // The closing zero is part of the pattern, so a longer name that merely begins with the
        // key does not match.
        var pattern = System.Text.Encoding.Unicode.GetBytes(key + "\0");
        int at = exe.AsSpan().IndexOf(pattern);
        Assert.True(at >= 0, $"Tavrolet.exe has no version string {key}");
        // Skips the padding in two-byte steps: a key found at 1006 with a 24-byte pattern ends at
        // 1030, and the value starts at 1032.
        int value = at + pattern.Length;
        while (value % 4 != 0 || (exe[value] == 0 && exe[value + 1] == 0)) value += 2;
        // Moves by whole UTF-16 units, since a single zero byte is the upper half of any ASCII
        // character.
        int end = value;
        while (exe[end] != 0 || exe[end + 1] != 0) end += 2;
        return System.Text.Encoding.Unicode.GetString(exe, value, end - value);
    }

    /// <summary>
    /// Yields the raw bytes of each picture. The file has a 6-byte header with the count at offset
    /// 4, then 16-byte entries holding the size at 8 and the offset at 12; the third entry thus
    /// starts at 6 + 16 * 2 = 38. Being an iterator, it checks the count only once enumeration
    /// begins.
    /// </summary>
    static IEnumerable<byte[]> IcoImages(byte[] ico)
    {
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.True(count >= 4, "the icon file has too few sizes");
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i);
            int size = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            yield return ico[offset..(offset + size)];
        }
    }

    /// <summary>
    /// The second value is the Mach-O CPU type: the 64-bit flag 0x01000000 combined with 12 for ARM
    /// or 7 for x86.
    /// </summary>
    [SkippableTheory]
    [InlineData("osx-arm64", 0x0100000Cu)]
    [InlineData("osx-x64", 0x01000007u)]
    public void The_macos_archive_is_an_app_bundle_with_its_icon_set_and_the_program_under_Contents_MacOS(string platform, uint cpuType)
    {
        var e = Entries(platform);
        var program = Has(e, "Tavrolet.app/Contents/MacOS/Tavrolet");
        Assert.True((program.Mode & Executable) == Executable, "the program is not executable");
        var bytes = program.Read();
        // The magic number of a 64-bit Mach-O file for a single architecture; the CPU type follows
        // it at offset 4.
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(bytes));
        Assert.Equal(cpuType, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        StartsTheGame(bytes);
        Has(e, "Tavrolet.app/Contents/MacOS/Tavrolet.Desktop.dll");
        Has(e, "Tavrolet.app/Contents/MacOS/libcoreclr.dylib");
        Has(e, "Tavrolet.app/Contents/MacOS/libSDL2-2.0.0.dylib");
        Has(e, "Tavrolet.app/Contents/MacOS/assets/sprites/bg_1.png");
        Assert.Equal(File.ReadAllBytes(ReleaseArchives.IconFile("tavrolet.icns")), Has(e, "Tavrolet.app/Contents/Resources/tavrolet.icns").Read());

        var plist = XDocument.Parse(System.Text.Encoding.UTF8.GetString(Has(e, "Tavrolet.app/Contents/Info.plist").Read()));
        var keys = plist.Root!.Element("dict")!.Elements().ToList();
        // A plist dict lists keys and values as alternating siblings, so a value is the element
        // right after its key.
        string Value(string key) => (string)keys[keys.FindIndex(k => k.Name == "key" && k.Value == key) + 1];
        Assert.Equal("Tavrolet", Value("CFBundleExecutable"));
        Assert.Equal("tavrolet", Value("CFBundleIconFile"));
        Assert.Equal("APPL", Value("CFBundlePackageType"));
        Assert.Equal(GameVersion.Text, Value("CFBundleShortVersionString"));
        // The oldest macOS that .NET 10 runs on, and the game's own identifier.
        Assert.Equal("14.0", Value("LSMinimumSystemVersion"));
        // Requires at least two parts joined by dots, as in a reverse domain name.
        Assert.Matches(@"^[A-Za-z0-9-]+(\.[A-Za-z0-9-]+)+$", Value("CFBundleIdentifier"));
        Assert.DoesNotContain("example", Value("CFBundleIdentifier"));

        var readme = System.Text.Encoding.UTF8.GetString(Has(e, "README.txt").Read());
        Assert.Contains("not signed", readme);
        Assert.Contains("com.apple.quarantine", readme);
    }
}
