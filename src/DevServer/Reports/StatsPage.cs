/*
 * Shows the report counts held by DevStore, either as an HTML page built in one string or as JSON.
 * Both handlers query the store afresh on each request, with the row limit from ServerLimits.
 * Render does no I/O of its own and relies on the rows arriving grouped by cmd, which CountReports
 * ensures by its final ordering.
 */
using System.Globalization;
using System.Net;
using System.Text;
using CheckpointRush.DevServer.Storage;
using Microsoft.AspNetCore.Http;

namespace CheckpointRush.DevServer.Reports;

/// <summary>
/// GET /stats: report counts per cmd and type as a self-contained HTML bar chart; /stats.json
/// the same as data. Only the most frequent kinds are listed, so the page stays small.
/// </summary>
internal sealed class StatsPage(DevStore store, ServerLimits limits)
{
    private const int BarPixels = 320;

    public Task HtmlAsync(HttpContext context)
    {
        context.Response.ContentType = "text/html; charset=utf-8";
        // kinds and total cover the whole table while rows stops at the limit, so the total can
        // exceed the sum of the rows shown.
        var (rows, kinds, total) = store.CountReports(limits.StatsRows);
        return context.Response.WriteAsync(Render(rows, kinds, total));
    }

    /// <summary>
    /// Sends the rows alone; a reader of the JSON is not told when the limit has cut the list.
    /// </summary>
    public Task JsonAsync(HttpContext context) =>
        context.Response.WriteAsJsonAsync(store.CountReports(limits.StatsRows).Rows.Select(r => new { cmd = r.Cmd, type = r.Type, count = r.Count }));

    /// <summary>
    /// Treats the given list as complete: kinds equals its length, so the "most frequent" line does
    /// not appear.
    /// </summary>
    internal static string Render(IReadOnlyList<ReportCount> counts) => Render(counts, counts.Count, counts.Sum(c => c.Count));

    internal static string Render(IReadOnlyList<ReportCount> counts, int kinds, long total)
    {
        // Max throws on an empty sequence, hence the fallback of 1.
        long max = counts.Count == 0 ? 1 : counts.Max(c => c.Count);
        var html = new StringBuilder();
        html.Append("""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><title>Reports</title>
            <style>
            body { font: 14px sans-serif; margin: 2em; color: #222; }
            table { border-collapse: collapse; }
            th, td { padding: 3px 10px; text-align: left; }
            td.n { text-align: right; font-variant-numeric: tabular-nums; }
            tr.first td { border-top: 1px solid #ccc; }
            .bar { height: 14px; background: #2f7ed8; }
            </style></head><body>
            <h1>Reports</h1>
            """);
        html.Append(CultureInfo.InvariantCulture, $"\n<p>Reports received: {total}</p>\n");
        if (counts.Count == 0)
        {
            html.Append("<p>No reports yet.</p>\n</body></html>\n");
            return html.ToString();
        }
        // True when the row limit left some kinds out.
        if (kinds > counts.Count)
            html.Append(CultureInfo.InvariantCulture, $"<p>The {counts.Count} most frequent of {kinds} kinds.</p>\n");

        html.Append("<table>\n<tr><th>cmd</th><th>type</th><th>count</th><th></th></tr>\n");
        string? previousCmd = null;
        foreach (var row in counts)
        {
            // The cmd name and the top border appear on the first row of each run of equal cmds;
            // unsorted rows would repeat the name.
            bool first = row.Cmd != previousCmd;
            previousCmd = row.Cmd;
            // Scales to the largest row shown, multiplying before the integer division to keep
            // precision. With a maximum of 1000, a count of 500 gives 160 pixels, and a count of 2
            // gives 0, which is raised to 1 so the bar stays visible.
            int width = (int)Math.Max(1, row.Count * BarPixels / max);
            html.Append(CultureInfo.InvariantCulture,
                $"<tr{(first ? " class=\"first\"" : "")}><td>{(first ? Encode(row.Cmd) : "")}</td><td>{(row.Type.Length == 0 ? "&mdash;" : Encode(row.Type))}</td>" +
                $"<td class=\"n\">{row.Count}</td><td><div class=\"bar\" style=\"width:{width}px\"></div></td></tr>\n");
        }
        html.Append("</table>\n</body></html>\n");
        return html.ToString();
    }

    /// <summary>
    /// The type is text sent by a client, so it must pass through here before it goes into the
    /// page.
    /// </summary>
    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}
