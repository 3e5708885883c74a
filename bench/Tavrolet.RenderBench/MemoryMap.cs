using System.Globalization;

namespace Tavrolet.RenderBench;

/// <summary>
/// Where a process's resident memory is, from /proc/PID/smaps: each mapping's Rss summed into a few parts
/// (the software OpenGL driver, the C heap, anonymous memory such as the GC heap and texture pages, the
/// JIT's code, assemblies, the .NET runtime's own libraries, other libraries).
/// </summary>
public static class MemoryMap
{
    static readonly string[] Parts = ["software GL", "C heap", "anonymous", "JIT code", "assemblies", ".NET runtime", "other libraries", "other"];

    public static string Of(int pid)
    {
        var kb = new long[Parts.Length];
        int part = Parts.Length - 1;
        foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                part = PartOf(MappingName(line));
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                kb[part] += long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        return string.Join(", ", Parts.Select((name, i) => string.Create(CultureInfo.InvariantCulture, $"{name} {kb[i] / 1024.0:0.0} MB")));
    }

    /// <summary>The sixth field of a maps line: a path, [heap], [stack], /memfd:... (deleted), or nothing (anonymous).</summary>
    static string MappingName(string line)
    {
        var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        return fields.Length == 6 ? fields[5].Trim() : "";
    }

    static int PartOf(string name)
    {
        var file = Path.GetFileName(name);
        if (name.Length == 0) return 2;
        if (name == "[heap]") return 1;
        if (name.Contains("memfd:doublemapper", StringComparison.Ordinal)) return 3;
        if (!name.StartsWith('/')) return 7;
        if (file.StartsWith("libLLVM", StringComparison.Ordinal) || file.EndsWith("_dri.so", StringComparison.Ordinal) || file.StartsWith("libgallium", StringComparison.Ordinal)) return 0;
        if (file.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) return 4;
        if (file is "libcoreclr.so" or "libclrjit.so" or "libhostfxr.so" or "libhostpolicy.so" || file.StartsWith("libSystem.", StringComparison.Ordinal)) return 5;
        return file.Contains(".so", StringComparison.Ordinal) ? 6 : 7;
    }
}
