using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace Game.Bench;

/// <summary>Allocated by a bench just before the frames whose allocations <see cref="AllocStacks"/> should list.</summary>
public sealed class WindowStartMarker;
/// <summary>Allocated just after them.</summary>
public sealed class WindowEndMarker;

/// <summary>
/// <c>alloc-stacks TRACE.nettrace</c>: lists what was allocated between each start and end marker of a recorded
/// run, by type and call stack, largest first. Record the run with the runtime's own event pipe, e.g.
/// <c>DOTNET_EnableEventPipe=1 DOTNET_EventPipeOutputPath=t.nettrace
/// DOTNET_EventPipeConfig='Microsoft-Windows-DotNETRuntime:0x40032C0019:5' dotnet Game.Bench.dll room 100 300</c>
/// (allocation samples with stacks, type names and the methods' names). The window bench
/// (<c>Roomfall --bench-windows</c>) brackets each window's steady frames with markers of the same names, so the
/// same recording of it lists what each window allocates while open.
/// </summary>
public static class AllocStacks
{
    public static int Run(string[] args)
    {
        if (args.Length < 1 || !File.Exists(args[0]))
        {
            Console.Error.WriteLine("alloc-stacks: give the .nettrace file of a recorded run");
            return 2;
        }
        var etlx = TraceLog.CreateFromEventPipeDataFile(args[0]);
        using var log = new TraceLog(etlx);
        var src = log.Events.GetSource();
        var types = new Dictionary<ulong, string>();
        bool inWin = false; int win = 0;
        var agg = new Dictionary<string, long>();
        src.Clr.TypeBulkType += d => { for (int i = 0; i < d.Count; i++) types[d.Values(i).TypeID] = d.Values(i).TypeName; };
        src.Clr.GCSampledObjectAllocation += d =>
        {
            types.TryGetValue(d.TypeID, out var name); name ??= "?" + d.TypeID;
            if (name.EndsWith("WindowStartMarker")) { inWin = true; win++; return; }
            if (name.EndsWith("WindowEndMarker")) { inWin = false; Dump(win, agg); return; }
            if (!inWin) return;
            var cs = d.CallStack();
            var sb = new System.Text.StringBuilder(name + " x" + d.ObjectCountForTypeSample + " " + d.TotalSizeForTypeSample + "B\n");
            int n = 0;
            for (var f = cs; f != null && n < 14; f = f.Caller, n++)
            {
                var m = f.CodeAddress.FullMethodName;
                if (string.IsNullOrEmpty(m)) m = "0x" + f.CodeAddress.Address.ToString("x");
                sb.Append("    ").Append(m).Append('\n');
            }
            var key = sb.ToString();
            agg[key] = agg.GetValueOrDefault(key) + d.TotalSizeForTypeSample;
        };
        src.Process();
        return 0;
    }

    static void Dump(int win, Dictionary<string, long> agg)
    {
        Console.WriteLine("===== window " + win);
        foreach (var kv in agg.OrderByDescending(k => k.Value)) Console.WriteLine(kv.Value + " B :: " + kv.Key);
        agg.Clear();
    }
}
