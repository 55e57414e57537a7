/*
 * Turns benchmark rows into a Markdown table and puts it between two markers in the README's text.
 * The runner calls Markdown after its last project and passes the result to TryReplace only when
 * none failed. Both work on strings; the caller reads and writes the file.
 */
using System.Globalization;
using System.Text;

namespace Bladebound.Bench;

/// <summary>The README's performance table, made from the rows the benchmarks reported.</summary>
public static class PerformanceTable
{
    public const string Start = "<!-- performance table: written by tools/Bench -->";
    public const string End = "<!-- end of performance table -->";

    public static string Markdown(IEnumerable<BenchRow> rows, string footnote)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("| what | ours | beside | ratio | goal |");
        sb.AppendLine("|------|------|--------|-------|------|");
        // The sort is stable, so rows of equal Order stay as reported.
        foreach (var r in rows.OrderBy(r => r.Order))
        {
            var ours = BenchRow.FormatTime(r.OursNs) + (r.OursBytes is { } ob ? ", " + BenchRow.FormatBytes(ob) : "");
            var beside = r.BesideLabel + " " + BenchRow.FormatTime(r.BesideNs) + (r.BesideBytes is { } bb ? ", " + BenchRow.FormatBytes(bb) : "");
            var ratio = r.HasFigures ? r.Ratio.ToString("0.00", c) : "NA";
            var remarks = new List<string>();
            // A row showing NA gets no goal remark, only its note.
            if (r.HasFigures && !r.WithinGoal) remarks.Add("over the goal");
            if (r.Note is { Length: > 0 } note) remarks.Add(note);
            if (remarks.Count > 0) ratio += " (" + string.Join("; ", remarks) + ")";
            sb.AppendLine(c, $"| {r.What} (`{r.Bench}`) | {ours} | {beside} | {ratio} | {r.Goal.ToString("0.##", c)} |");
        }
        sb.AppendLine();
        sb.AppendLine(footnote);
        return sb.ToString();
    }

    /// <summary>Replaces the text between the two markers; false when the README has no such place.</summary>
    public static bool TryReplace(string readme, string table, out string updated)
    {
        updated = readme;
        int a = readme.IndexOf(Start, StringComparison.Ordinal);
        int b = readme.IndexOf(End, StringComparison.Ordinal);
        // A missing End gives -1, below any found Start, so b < a covers that as well as swapped
        // markers.
        if (a < 0 || b < a) return false;
        var nl = readme.Contains("\r\n", StringComparison.Ordinal) ? "\r\n" : "\n";
        // Both markers are kept so the next run finds them; the table's final line break puts End
        // on its own line.
        updated = readme[..(a + Start.Length)] + nl + table.ReplaceLineEndings(nl) + readme[b..];
        return true;
    }
}
