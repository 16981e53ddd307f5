/*
 * Turns a finished SimulationRun into three outputs: an aligned text table, a CSV and one HTML
 * page with inline SVG charts. Headline and Html take their figures from the same list of labels
 * and functions, and Csv writes the raw rows through Lines. Shares, rates and medians are read as
 * SimulationResult.Settle left them, so Settle must have run on each result first. When the run
 * has a second result, it is set beside the first and Difference subtracts the printed texts.
 * Results are matched by row position or by network and format names, so both must hold the same
 * networks in the same order.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace DressUp.BuildTools.Simulation;

/// <summary>The figures of a run as a CSV table, a self-contained HTML page with SVG charts, and the terminal's headline table.</summary>
public static class SimulationReport
{
    /// <summary>
    /// Numbers are formatted and parsed with this culture, because a decimal comma from the
    /// machine's own culture would split CSV cells and break SVG coordinates.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Bars take a colour by the network's position within its format, wrapping round after the
    /// last. FirstInterstitialChart picks entries 5 and 0 by fixed index, so the array must keep at
    /// least six.
    /// </summary>
    private static readonly string[] Palette = ["#e4572e", "#17bebb", "#ffc914", "#76b041", "#7e6bc4", "#2e86ab"];

    /// <summary>The headline table: per format, what the players asked for and what came of it; with a second file, side by side.</summary>
    public static void Headline(SimulationRun run, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(run);
        ArgumentNullException.ThrowIfNull(output);
        // End is exclusive, so the last session printed is End - 1. Slice 1 of 4 of 1000 sessions
        // has First 250 and End 500 and prints "shard 1/4 (sessions 250 to 499)". The leading
        // count is what this result holds, not the whole run.
        output.WriteLine(run.A.Sessions.ToString(Inv) + " sessions, seed " + run.Seed.ToString(Inv) + ", profile " + run.Profile
            + (run.Shard is { } s ? ", shard " + s.Index.ToString(Inv) + "/" + s.Count.ToString(Inv) + " (sessions " + s.First.ToString(Inv) + " to " + (s.End - 1).ToString(Inv) + ")" : ""));
        // The header row fixes the number of columns. Each row below must have as many cells as
        // Columns returns, two or four, or the width loop runs past its array.
        var rows = new List<string[]> { Columns(run) };
        foreach (var (label, pick) in HeadlineFigures())
        {
            var row = new List<string> { label, pick(run.A) };
            if (run.B is not null)
            {
                row.Add(pick(run.B));
                row.Add(Difference(pick(run.A), pick(run.B)));
            }

            rows.Add([.. row]);
        }

        // Widths need every row first, which is why the rows are collected before anything is
        // printed.
        int[] widths = new int[rows[0].Length];
        foreach (string[] row in rows)
        {
            for (int i = 0; i < row.Length; i++)
            {
                widths[i] = Math.Max(widths[i], row[i].Length);
            }
        }

        foreach (string[] row in rows)
        {
            var line = new StringBuilder();
            for (int i = 0; i < row.Length; i++)
            {
                // Labels are padded on the right and figures on the left, so the digits line up at
                // the right edge of each column, with two spaces between columns.
                line.Append(i == 0 ? row[i].PadRight(widths[i]) : "  " + row[i].PadLeft(widths[i]));
            }

            // A difference that could not be computed is an empty cell padded to full width;
            // trimming keeps those blanks off the end of the line.
            output.WriteLine(line.ToString().TrimEnd());
        }
    }

    /// <summary>
    /// The empty first heading stands over the label column. The length of this array must follow
    /// the cells that Headline and Html add per row: one figure, or two and their difference.
    /// </summary>
    private static string[] Columns(SimulationRun run) =>
        run.B is null ? ["", run.A.Priority] : ["", run.A.Priority, run.B.Priority, "difference"];

    /// <summary>
    /// Each figure is a label with a function from a result to its printed text, so one list serves
    /// both results and both the terminal and the page. A figure added here appears in both. The
    /// functions throw if a result lacks the row they look up, since Format and Row use First.
    /// </summary>
    private static IEnumerable<(string Label, Func<SimulationResult, string> Pick)> HeadlineFigures()
    {
        // Banners are left out of this loop because they are reported below by time on screen as
        // well as by count.
        foreach (string key in SimulationFormats.Keys.Where(static k => k != SimulationFormats.BANNER))
        {
            yield return (key + " shows per session", r => Num(Format(r, key).ShowsPerSession));
            yield return (key + " backfill share", r => Pct(Format(r, key).BackfillShare));
            foreach (string network in r0Networks)
            {
                string n = network;
                yield return ("  " + n + " share", r => Pct(Row(r, n, key).ShareOfShows));
            }
        }

        // A banner's worth is its time on screen more than its count of impressions.
        yield return ("banner impressions per session", r => Num(Format(r, SimulationFormats.BANNER).ShowsPerSession));
        // This reads the network row named "backfill" rather than FormatRow.BackfillShare, which
        // is a share of shows. With 300 of 1200 banner frames held by the backfill, ShareOfTime is
        // 0.25 and the cell reads 25.0%.
        yield return ("banner backfill share of time", r => Pct(Row(r, "backfill", SimulationFormats.BANNER).ShareOfTime));
        foreach (string network in r0Networks)
        {
            string n = network;
            yield return ("  " + n + " share of time", r => Pct(Row(r, n, SimulationFormats.BANNER).ShareOfTime));
        }

        // Median and p90 cover only the sessions that saw an interstitial; sessions without one
        // are not in the histogram and do not push these figures up.
        yield return ("first interstitial median s", r => Num(r.FirstInterstitial.MedianSeconds));
        yield return ("first interstitial p90 s", r => Num(r.FirstInterstitial.P90Seconds));
        // These two totals run over all formats, from sums that Settle gathers out of the network
        // rows.
        yield return ("emergency closes", r => r.Formats.Sum(static f => f.EmergencyCloses).ToString(Inv));
        yield return ("rewards lost", r => r.Formats.Sum(static f => f.RewardsLost).ToString(Inv));
    }

    /// <summary>
    /// The list is rebuilt from the registered modules at each access. Each PriorityId must equal a
    /// Network name in the results, otherwise Row throws when the headline is built.
    /// </summary>
    private static IReadOnlyList<string> r0Networks => PastelPaw.Monetization.Shell.AdsImplementations.Modules.Select(static m => m.PriorityId).ToList();

    /// <summary>One row per file, network and format, then one per file and format for all networks; with two files, the difference B − A.</summary>
    public static string Csv(SimulationRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var csv = new StringBuilder();
        // The header has 18 columns: the file name, then the 17 cells of each list from Lines. A
        // new column must be added here and in both row shapes of Lines at the same position.
        csv.Append("file,network,format,asked,requests,fills,fill_rate,shows,share_of_shows,impressions_per_session,emergency_closes,rewards_lost,backfill_share,first_interstitial_median_s,first_interstitial_p90_s,seconds_on_screen,share_of_time,longest_on_screen_s\n");
        var results = new List<SimulationResult> { run.A };
        if (run.B is not null)
        {
            results.Add(run.B);
        }

        var lines = results.Select(Lines).ToList();
        for (int r = 0; r < results.Count; r++)
        {
            foreach (var line in lines[r])
            {
                // Only the file name goes through Field for quoting; the other cells are joined as
                // they are, so network and format names must hold no comma.
                csv.Append(Field(results[r].Priority)).Append(',').Append(string.Join(",", line)).Append('\n');
            }
        }

        if (run.B is not null)
        {
            // Rows of the two results are paired by index alone, without comparing names.
            // SimulationResult.Empty gives that order when both are built from the same network
            // list.
            for (int i = 0; i < lines[0].Count; i++)
            {
                var a = lines[0][i];
                var b = lines[1][i];
                csv.Append("difference,").Append(a[0]).Append(',').Append(a[1]);
                // Cells 0 and 1 are the network and format, copied above as they are; the figures
                // start at cell 2.
                for (int c = 2; c < a.Count; c++)
                {
                    // Which cells are blank depends only on the kind of row and its format, so a
                    // blank in the first result is blank in the second too and stays blank here.
                    csv.Append(',').Append(a[c].Length == 0 ? "" : Difference(a[c], b[c]));
                }

                csv.Append('\n');
            }
        }

        return csv.ToString();
    }

    /// <summary>
    /// Gives the cells after the file name, one list per network row and then one per format under
    /// the network name "all". Cells that do not apply are empty rather than 0, so a reader can
    /// tell "not measured" from "none". Rates are written as fractions, 0.25 and not 25.0%, which
    /// also keeps the "pt" suffix out of the difference rows.
    /// </summary>
    private static List<List<string>> Lines(SimulationResult r)
    {
        var lines = new List<List<string>>();
        foreach (var row in r.Networks)
        {
            bool banner = row.Format == SimulationFormats.BANNER;
            lines.Add([row.Network, row.Format, "", row.Requests.ToString(Inv), row.Fills.ToString(Inv), Num(row.FillRate), row.Shows.ToString(Inv),
                Num(row.ShareOfShows), Num(row.ImpressionsPerSession), row.EmergencyCloses.ToString(Inv), row.RewardsLost.ToString(Inv), "", "", "",
                banner ? Num(row.SecondsOnScreen) : "", banner ? Num(row.ShareOfTime) : "", banner ? Num(row.LongestSecondsOnScreen) : ""]);
        }

        foreach (var f in r.Formats)
        {
            bool interstitial = f.Format == SimulationFormats.INTERSTITIAL;
            bool banner = f.Format == SimulationFormats.BANNER;
            // Banner requests are not counted one by one, so the shows cell takes the sum over the
            // networks for banners and the answered requests for the other formats.
            lines.Add(["all", f.Format, f.Asked.ToString(Inv), "", "", "", (banner ? f.NetworkShows : f.Shown).ToString(Inv), "", Num(f.ShowsPerSession), f.EmergencyCloses.ToString(Inv),
                f.RewardsLost.ToString(Inv), Num(f.BackfillShare), interstitial ? Num(r.FirstInterstitial.MedianSeconds) : "",
                interstitial ? Num(r.FirstInterstitial.P90Seconds) : "", "", "", ""]);
        }

        return lines;
    }

    /// <summary>The report page: the run, the headline, the charts and the full table, with no outside script or style.</summary>
    public static string Html(SimulationRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var results = new List<SimulationResult> { run.A };
        if (run.B is not null)
        {
            results.Add(run.B);
        }

        var h = new StringBuilder();
        h.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>Simulation: ").Append(E(string.Join(" vs ", results.Select(static r => r.Priority)))).Append("</title>\n");
        h.Append("<style>body{font-family:system-ui,sans-serif;margin:24px;color:#222;max-width:1100px}h1{font-size:22px}h2{font-size:17px;margin-top:28px}")
            .Append("table{border-collapse:collapse;font-size:13px}td,th{border-bottom:1px solid #ddd;padding:3px 8px;text-align:right}td:first-child,th:first-child{text-align:left}")
            .Append(".neg{color:#b00}.pos{color:#070}.charts{display:flex;flex-wrap:wrap;gap:24px}.muted{color:#777;font-size:12px}</style></head><body>\n");
        h.Append("<h1>Priority file simulation</h1>\n<p>").Append(run.A.Sessions.ToString(Inv)).Append(" sessions (")
            .Append(Num(run.A.PlayedSeconds / 3600)).Append(" hours of play) of store ").Append(E(run.Store)).Append(", profile ").Append(E(run.Profile))
            .Append(", seed ").Append(run.Seed.ToString(Inv)).Append(", frame step ").Append(Num(run.FrameSeconds)).Append(" s");
        if (run.Shard is { } shard)
        {
            // Here the total comes from the run, while the count at the start of the paragraph is
            // the sessions of this slice.
            h.Append(", sessions ").Append(shard.First.ToString(Inv)).Append(" to ").Append((shard.End - 1).ToString(Inv)).Append(" of ").Append(run.Sessions.ToString(Inv));
        }

        h.Append(".</p>\n");
        foreach (var r in results)
        {
            // The number asked is derived as all sessions less those not asked, so it includes the
            // players who never answered.
            h.Append("<p class=\"muted\">").Append(E(r.Priority)).Append(": [").Append(E(string.Join(", ", r.PriorityKeys))).Append("]; online ")
                .Append(Pct(SimulationResult.Ratio(r.OnlineSessions, r.Sessions))).Append("; consent asked ").Append((r.Sessions - r.Consent.NotAsked).ToString(Inv))
                .Append(" (consented ").Append(r.Consent.Consented.ToString(Inv)).Append(", refused ").Append(r.Consent.Refused.ToString(Inv))
                .Append(", unanswered ").Append(r.Consent.Unanswered.ToString(Inv)).Append("); error lines ").Append(r.ErrorLines.ToString(Inv)).Append("</p>\n");
        }

        h.Append("<h2>Headline</h2>\n<table><tr>");
        foreach (string c in Columns(run))
        {
            h.Append("<th>").Append(E(c)).Append("</th>");
        }

        h.Append("</tr>\n");
        foreach (var (label, pick) in HeadlineFigures())
        {
            h.Append("<tr><td>").Append(E(label)).Append("</td><td>").Append(E(pick(run.A))).Append("</td>");
            if (run.B is not null)
            {
                string d = Difference(pick(run.A), pick(run.B));
                // The class follows only the sign at the front of the difference text; a zero or
                // empty difference gets no colour. Changing how Difference writes its sign would
                // break this test.
                h.Append("<td>").Append(E(pick(run.B))).Append("</td><td class=\"").Append(d.StartsWith('-') ? "neg" : d.StartsWith('+') ? "pos" : "").Append("\">").Append(E(d)).Append("</td>");
            }

            h.Append("</tr>\n");
        }

        h.Append("</table>\n<h2>Who shows the ads</h2>\n<div class=\"charts\">\n");
        foreach (string format in SimulationFormats.Keys)
        {
            h.Append(ShareChart(results, format, "share of shows", static n => n.ShareOfShows));
        }

        h.Append(ShareChart(results, SimulationFormats.BANNER, "share of time on screen", static n => n.ShareOfTime));
        h.Append("</div>\n<h2>Impressions per session</h2>\n<div class=\"charts\">\n");
        foreach (string format in SimulationFormats.Keys)
        {
            h.Append(ImpressionChart(results, format));
        }

        // The frame step must be the one Settle was given, or the curve and the median printed
        // under it would disagree.
        h.Append("</div>\n<h2>Time to the first interstitial</h2>\n").Append(FirstInterstitialChart(results, run.FrameSeconds));
        h.Append("<h2>Every network and format</h2>\n<table><tr><th>file</th><th>network</th><th>format</th><th>requests</th><th>fills</th><th>fill rate</th><th>shows</th><th>share of shows</th><th>per session</th><th>emergency closes</th><th>rewards lost</th><th>seconds on screen</th><th>share of time</th><th>longest on screen s</th></tr>\n");
        foreach (var r in results)
        {
            foreach (var row in r.Networks)
            {
                h.Append("<tr><td>").Append(E(r.Priority)).Append("</td><td>").Append(E(row.Network)).Append("</td><td>").Append(E(row.Format)).Append("</td><td>")
                    .Append(row.Requests.ToString(Inv)).Append("</td><td>").Append(row.Fills.ToString(Inv)).Append("</td><td>").Append(Pct(row.FillRate)).Append("</td><td>")
                    .Append(row.Shows.ToString(Inv)).Append("</td><td>").Append(Pct(row.ShareOfShows)).Append("</td><td>").Append(Num(row.ImpressionsPerSession)).Append("</td><td>")
                    .Append(row.EmergencyCloses.ToString(Inv)).Append("</td><td>").Append(row.RewardsLost.ToString(Inv)).Append("</td>");
                if (row.Format == SimulationFormats.BANNER)
                {
                    h.Append("<td>").Append(Num(row.SecondsOnScreen)).Append("</td><td>").Append(Pct(row.ShareOfTime)).Append("</td><td>").Append(Num(row.LongestSecondsOnScreen)).Append("</td></tr>\n");
                }
                else
                {
                    h.Append("<td></td><td></td><td></td></tr>\n");
                }
            }
        }

        h.Append("</table>\n<p class=\"muted\">A banner's shows are its impressions: the times its banner came on screen (the in-house one's included); its time is counted in frames at whose end it was on screen.</p>\n</body></html>\n");
        return h.ToString();
    }

    /// <summary>
    /// Draws one stacked horizontal bar per result, cut by network. A full share spans 460 - 150 -
    /// 10 = 300 pixels, so a share of 0.25 is 75 wide. The share function must return fractions
    /// that add up to about 1, or the bar leaves the drawing.
    /// </summary>
    private static string ShareChart(List<SimulationResult> results, string format, string what, Func<NetworkRow, double> share)
    {
        const int width = 460, barHeight = 26, left = 150;
        // Each result takes 38 pixels of height, bar and gap; the 40 above leaves room for the
        // title and the 30 below for the legend. Two results give 146.
        int height = 40 + (results.Count * (barHeight + 12)) + 30;
        var s = new StringBuilder();
        s.Append(Svg(width, height)).Append(Title(format + ": " + what));
        int y = 34;
        foreach (var r in results)
        {
            s.Append("<text x=\"0\" y=\"").Append(y + 17).Append("\" font-size=\"12\">").Append(E(Clip(r.Priority, 22))).Append("</text>");
            double x = left;
            var rows = r.Networks.Where(n => n.Format == format).ToList();
            for (int i = 0; i < rows.Count; i++)
            {
                double w = share(rows[i]) * (width - left - 10);
                // An empty segment is skipped, but its index still counts, so the colours of the
                // later networks keep matching the legend.
                if (w > 0)
                {
                    s.Append("<rect x=\"").Append(Num(x)).Append("\" y=\"").Append(y).Append("\" width=\"").Append(Num(w)).Append("\" height=\"").Append(barHeight)
                        .Append("\" fill=\"").Append(Palette[i % Palette.Length]).Append("\"><title>").Append(E(rows[i].Network + " " + Pct(share(rows[i])))).Append("</title></rect>");
                    // The percentage is written only where it fits, above roughly 11% of the bar;
                    // narrower segments show it in their tooltip.
                    if (w > 34)
                    {
                        s.Append("<text x=\"").Append(Num(x + 4)).Append("\" y=\"").Append(y + 17).Append("\" font-size=\"11\" fill=\"#000\">").Append(E(Pct(share(rows[i])))).Append("</text>");
                    }
                }

                x += w;
            }

            y += barHeight + 12;
        }

        // The legend is built from the first result only, which holds because colours go by
        // position and both results list their networks alike.
        s.Append(Legend(results[0].Networks.Where(n => n.Format == format).Select(static n => n.Network).ToList(), y + 6));
        return s.Append("</svg>\n").ToString();
    }

    /// <summary>
    /// Draws a group of bars per network, one bar per result, coloured by network and paler for the
    /// second result. Heights share one scale across the results of this format, but each format
    /// has its own, so bars of different charts cannot be compared by height.
    /// </summary>
    private static string ImpressionChart(List<SimulationResult> results, string format)
    {
        const int width = 460, height = 230, bottom = 190, top = 34, left = 40;
        var networks = results[0].Networks.Where(n => n.Format == format).Select(static n => n.Network).ToList();
        double max = results.SelectMany(r => r.Networks.Where(n => n.Format == format)).Select(static n => n.ImpressionsPerSession).DefaultIfEmpty(0).Max();
        // The extra 15% leaves room for the number above the tallest bar. With no impressions at
        // all the scale becomes 1, which avoids dividing by zero and draws flat bars.
        max = max <= 0 ? 1 : max * 1.15;
        var s = new StringBuilder();
        s.Append(Svg(width, height)).Append(Title(format + ": impressions per session"));
        s.Append("<line x1=\"").Append(left).Append("\" y1=\"").Append(bottom).Append("\" x2=\"").Append(width).Append("\" y2=\"").Append(bottom).Append("\" stroke=\"#999\"/>");
        // Four networks get 410 / 4 = 102.5 pixels each. Less 14 for margins and split between two
        // results, that is 44.25 per bar, drawn 2 narrower to leave a gap.
        double group = (width - left - 10.0) / Math.Max(1, networks.Count);
        double bar = (group - 14) / results.Count;
        for (int n = 0; n < networks.Count; n++)
        {
            for (int r = 0; r < results.Count; r++)
            {
                // The row is found by name, so a network missing from the second result throws
                // instead of drawing a wrong bar.
                var row = results[r].Networks.First(x => x.Format == format && x.Network == networks[n]);
                double h = row.ImpressionsPerSession / max * (bottom - top);
                double x = left + (n * group) + 7 + (r * bar);
                s.Append("<rect x=\"").Append(Num(x)).Append("\" y=\"").Append(Num(bottom - h)).Append("\" width=\"").Append(Num(bar - 2)).Append("\" height=\"").Append(Num(h))
                    .Append("\" fill=\"").Append(Palette[n % Palette.Length]).Append("\" opacity=\"").Append(r == 0 ? "1" : "0.55").Append("\"><title>")
                    .Append(E(results[r].Priority + " " + networks[n] + " " + Num(row.ImpressionsPerSession))).Append("</title></rect>");
                s.Append("<text x=\"").Append(Num(x + ((bar - 2) / 2))).Append("\" y=\"").Append(Num(bottom - h - 3)).Append("\" font-size=\"10\" text-anchor=\"middle\">")
                    .Append(E(Num(row.ImpressionsPerSession))).Append("</text>");
            }

            s.Append("<text x=\"").Append(Num(left + (n * group) + (group / 2))).Append("\" y=\"").Append(bottom + 14).Append("\" font-size=\"9\" text-anchor=\"middle\">").Append(E(networks[n])).Append("</text>");
        }

        if (results.Count > 1)
        {
            s.Append("<text x=\"").Append(left).Append("\" y=\"").Append(height - 6).Append("\" font-size=\"11\">solid: ").Append(E(results[0].Priority)).Append(", pale: ").Append(E(results[1].Priority)).Append("</text>");
        }

        return s.Append("</svg>\n").ToString();
    }

    /// <summary>
    /// Draws a rising staircase per result: the share of sessions that have had their first
    /// interstitial by each moment. The share is taken of all sessions, so the curve ends below
    /// 100% when some never saw one, whereas the median and p90 in its caption count only those
    /// that did.
    /// </summary>
    private static string FirstInterstitialChart(List<SimulationResult> results, double frameSeconds)
    {
        const int width = 700, height = 280, left = 50, top = 30, bottom = 220, right = 20;
        double maxSeconds = results.SelectMany(static r => r.FirstInterstitial.Histogram).Select(b => b.Frame * frameSeconds).DefaultIfEmpty(1).Max();
        // The axis ends on a full ten seconds: 43.2 becomes 50, and an empty histogram gives 10.
        // The floor of 1 matters when the only bucket is frame 0, where the axis would otherwise
        // have no length.
        maxSeconds = Math.Max(1, Math.Ceiling(maxSeconds / 10) * 10);
        var s = new StringBuilder();
        s.Append(Svg(width, height)).Append(Title("share of sessions that have seen their first interstitial, by seconds into the session"));
        s.Append("<line x1=\"").Append(left).Append("\" y1=\"").Append(bottom).Append("\" x2=\"").Append(width - right).Append("\" y2=\"").Append(bottom).Append("\" stroke=\"#999\"/>");
        s.Append("<line x1=\"").Append(left).Append("\" y1=\"").Append(top).Append("\" x2=\"").Append(left).Append("\" y2=\"").Append(bottom).Append("\" stroke=\"#999\"/>");
        // Five ticks serve both axes at once: the seconds in quarters of the axis, and the share
        // from 0% to 100% in steps of 25.
        for (int t = 0; t <= 4; t++)
        {
            double sec = maxSeconds * t / 4;
            double x = left + (sec / maxSeconds * (width - left - right));
            s.Append("<text x=\"").Append(Num(x)).Append("\" y=\"").Append(bottom + 15).Append("\" font-size=\"11\" text-anchor=\"middle\">").Append(Num(sec)).Append(" s</text>");
            double y = bottom - (t / 4.0 * (bottom - top));
            s.Append("<text x=\"").Append(left - 4).Append("\" y=\"").Append(Num(y + 4)).Append("\" font-size=\"11\" text-anchor=\"end\">").Append(t * 25).Append("%</text>");
        }

        for (int r = 0; r < results.Count; r++)
        {
            var fi = results[r].FirstInterstitial;
            long sessions = results[r].Sessions;
            var points = new StringBuilder().Append(left).Append(',').Append(bottom);
            long seen = 0;
            foreach (var b in fi.Histogram)
            {
                double x = left + (b.Frame * frameSeconds / maxSeconds * (width - left - right));
                // Each bucket adds two points at the same x, the height before and the height
                // after it, which makes a vertical step instead of a slope. With 100 sessions and
                // buckets of 20 and 30, y goes from 220 to 182, then from 182 to 125. This relies
                // on the histogram being sorted by frame.
                double yBefore = bottom - ((double)seen / Math.Max(1, sessions) * (bottom - top));
                seen += b.Sessions;
                double y = bottom - ((double)seen / Math.Max(1, sessions) * (bottom - top));
                points.Append(' ').Append(Num(x)).Append(',').Append(Num(yBefore)).Append(' ').Append(Num(x)).Append(',').Append(Num(y));
            }

            // A last point carries the final share flat to the right edge, so a result whose steps
            // end early still spans the axis.
            points.Append(' ').Append(width - right).Append(',').Append(Num(bottom - ((double)seen / Math.Max(1, sessions) * (bottom - top))));
            s.Append("<polyline fill=\"none\" stroke-width=\"2\" stroke=\"").Append(Palette[r == 0 ? 5 : 0]).Append("\" points=\"").Append(points).Append("\"/>");
            s.Append("<text x=\"").Append(left + 10).Append("\" y=\"").Append(height - 24 + (r * 16)).Append("\" font-size=\"12\" fill=\"").Append(Palette[r == 0 ? 5 : 0]).Append("\">")
                .Append(E(results[r].Priority + ": median " + Num(fi.MedianSeconds) + " s, p90 " + Num(fi.P90Seconds) + " s")).Append("</text>");
        }

        return s.Append("</svg>\n").ToString();
    }

    /// <summary>
    /// Entries stand 130 pixels apart in one row, and the position in the list picks the colour, so
    /// the list must be in the order in which the bars were coloured.
    /// </summary>
    private static string Legend(List<string> networks, int y)
    {
        var s = new StringBuilder();
        for (int i = 0; i < networks.Count; i++)
        {
            s.Append("<rect x=\"").Append(i * 130).Append("\" y=\"").Append(y).Append("\" width=\"12\" height=\"12\" fill=\"").Append(Palette[i % Palette.Length]).Append("\"/>")
                .Append("<text x=\"").Append((i * 130) + 16).Append("\" y=\"").Append(y + 11).Append("\" font-size=\"11\">").Append(E(networks[i])).Append("</text>");
        }

        return s.ToString();
    }

    /// <summary>
    /// The viewBox equals the size, so one drawing unit is one pixel and the charts can compute in
    /// pixels. The caller must append the closing tag.
    /// </summary>
    private static string Svg(int width, int height) =>
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"" + width.ToString(Inv) + "\" height=\"" + height.ToString(Inv) + "\" viewBox=\"0 0 "
        + width.ToString(Inv) + " " + height.ToString(Inv) + "\" font-family=\"system-ui,sans-serif\">";

    private static string Title(string text) => "<text x=\"0\" y=\"16\" font-size=\"13\" font-weight=\"600\">" + E(text) + "</text>";

    /// <summary>
    /// Throws InvalidOperationException when the result has no such row, as Row does; results made
    /// by SimulationResult.Empty have one for each format and network.
    /// </summary>
    private static FormatRow Format(SimulationResult r, string key) => r.Formats.First(f => f.Format == key);

    private static NetworkRow Row(SimulationResult r, string network, string format) => r.Networks.First(n => n.Network == network && n.Format == format);

    /// <summary>
    /// At most four decimals, without trailing zeros or group separators: 0.123456 gives 0.1235 and
    /// 2 gives 2. Difference depends on being able to parse this text back.
    /// </summary>
    private static string Num(double value) => Math.Round(value, 4).ToString("0.####", Inv);

    private static string Pct(double share) => (share * 100).ToString("0.0", Inv) + "%";

    /// <summary>
    /// Subtracts a from b as they were printed, so the result agrees with the two figures a reader
    /// sees beside it. "12.3%" and "15.0%" give "+2.7 pt", in percentage points. Text that is not a
    /// number gives an empty string.
    /// </summary>
    private static string Difference(string a, string b)
    {
        // The unit is read from the first text alone; both must come from the same figure.
        bool percent = a.EndsWith('%');
        if (!double.TryParse(a.TrimEnd('%'), NumberStyles.Float, Inv, out double x) || !double.TryParse(b.TrimEnd('%'), NumberStyles.Float, Inv, out double y))
        {
            return "";
        }

        // Rounding clears the binary remainder of the subtraction, such as 2.6999999999999993 for
        // 2.7, which could otherwise print a plus sign before a zero.
        double d = Math.Round(y - x, 4);
        string text = percent ? d.ToString("0.0", Inv) : d.ToString("0.####", Inv);
        return (d > 0 ? "+" : "") + text + (percent ? " pt" : "");
    }

    /// <summary>
    /// Quotes a cell that holds a comma or a quote and doubles the quotes inside it: a,"b" becomes
    /// "a,""b""".
    /// </summary>
    private static string Field(string text) => text.Contains(',') || text.Contains('"') ? "\"" + text.Replace("\"", "\"\"") + "\"" : text;

    /// <summary>
    /// The ellipsis counts towards the limit: with 22, a longer name keeps its first 21 characters.
    /// </summary>
    private static string Clip(string text, int max) => text.Length <= max ? text : text[..(max - 1)] + "…";

    /// <summary>
    /// File, store and profile names pass through here before they enter the page, so that
    /// characters such as &lt; and &amp; show as text instead of being read as markup.
    /// </summary>
    private static string E(string text) => WebUtility.HtmlEncode(text);
}
