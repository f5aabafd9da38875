using System.Globalization;

namespace Bench.Shared;

/// <summary>
/// Where another process's resident memory is, read from /proc/&lt;pid&gt;/smaps: each mapping's resident size summed by
/// what is mapped (the GL driver, the runtime, framework and app assemblies, ICU, other libraries) or, for memory of
/// the process's own, by what holds it (the collector's heap, the runtime's code and type data, the C heap).
/// </summary>
internal static class ResidentBreakdown
{
    public const string GlDriver = "GL driver (Mesa, LLVM)";
    public const string Runtime = ".NET runtime (native)";
    public const string Framework = ".NET framework assemblies";
    public const string AspNetCore = "ASP.NET Core assemblies";
    public const string AppAssemblies = "the app's and packages' assemblies";
    public const string Icu = "ICU (culture data)";
    public const string OtherLibraries = "other native libraries";
    public const string CodeAndTypes = "compiled code, stubs and type data";
    public const string GcHeap = "the collector's heap";
    public const string CHeap = "the C heap (brk)";
    public const string OtherAnonymous = "other anonymous (stacks, malloc arenas, textures)";
    public const string Other = "other";

    /// <summary>The kinds in the order they are printed.</summary>
    public static readonly string[] Kinds =
        [GlDriver, Runtime, Framework, AspNetCore, AppAssemblies, Icu, OtherLibraries, CodeAndTypes, GcHeap, CHeap, OtherAnonymous, Other];

    // The collector reserves its whole address range up front (hundreds of gigabytes) and commits regions inside it;
    // nothing else in these processes reserves a run of anonymous mappings anywhere near this long.
    private const long CollectorReservationAtLeast = 16L << 30;

    /// <summary>Megabytes resident by kind; every kind is present, most of them zero in a bare process.</summary>
    public static Dictionary<string, double> Read(int pid) => Parse(File.ReadLines($"/proc/{pid}/smaps"));

    internal static Dictionary<string, double> Parse(IEnumerable<string> smaps)
    {
        var kilobytes = Kinds.ToDictionary(kind => kind, _ => 0L);
        var anonymousRun = new List<long>();
        long runStart = 0, runEnd = 0;
        string? kind = null;
        long start = 0, end = 0;

        void CloseRun()
        {
            var target = runEnd - runStart >= CollectorReservationAtLeast ? GcHeap : OtherAnonymous;
            kilobytes[target] += anonymousRun.Sum();
            anonymousRun.Clear();
        }

        foreach (var line in smaps)
        {
            if (MappingHeader(line) is { } header)
            {
                (start, end, kind) = header;
                if (kind is not null && anonymousRun.Count > 0)
                {
                    CloseRun();
                }
                else if (kind is null && anonymousRun.Count > 0 && start != runEnd)
                {
                    CloseRun();
                }

                if (kind is null)
                {
                    if (anonymousRun.Count == 0)
                    {
                        runStart = start;
                    }

                    runEnd = end;
                }

                continue;
            }

            if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                var rss = long.Parse(line.AsSpan(4).Trim().ToString().Split(' ')[0], CultureInfo.InvariantCulture);
                if (kind is null)
                {
                    anonymousRun.Add(rss);
                }
                else
                {
                    kilobytes[kind] += rss;
                }
            }
        }

        if (anonymousRun.Count > 0)
        {
            CloseRun();
        }

        return kilobytes.ToDictionary(pair => pair.Key, pair => pair.Value / 1024.0);
    }

    // A mapping's first line: "start-end perms offset dev inode [path]"; the kind is null for an anonymous mapping.
    private static (long Start, long End, string? Kind)? MappingHeader(string line)
    {
        var dash = line.IndexOf('-', StringComparison.Ordinal);
        var space = line.IndexOf(' ', StringComparison.Ordinal);
        if (dash <= 0 || space <= dash || !long.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
            || !long.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end))
        {
            return null;
        }

        var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        var path = fields.Length == 6 ? fields[5].Trim() : "";
        return (start, end, KindOf(path));
    }

    private static string? KindOf(string path) => path switch
    {
        "" => null,
        "[heap]" => CHeap,
        _ when path.Contains("doublemapper", StringComparison.Ordinal) => CodeAndTypes,
        _ when path.Contains("/dri/", StringComparison.Ordinal) || path.Contains("libLLVM", StringComparison.Ordinal)
            || path.Contains("libgallium", StringComparison.Ordinal) => GlDriver,
        _ when path.Contains("libicu", StringComparison.Ordinal) => Icu,
        _ when path.Contains("/shared/Microsoft.AspNetCore.App/", StringComparison.Ordinal) => AspNetCore,
        _ when path.Contains("/shared/Microsoft.NETCore.App/", StringComparison.Ordinal) || path.Contains("/host/fxr/", StringComparison.Ordinal) =>
            path.EndsWith(".dll", StringComparison.Ordinal) ? Framework : Runtime,
        _ when path.EndsWith(".dll", StringComparison.Ordinal) => AppAssemblies,
        _ when path.EndsWith(".so", StringComparison.Ordinal) || path.Contains(".so.", StringComparison.Ordinal) => OtherLibraries,
        _ => Other,
    };
}
