using System.Globalization;
using System.Text;

namespace HexPop.Desktop.Diagnostics;

/// <summary>
/// The frame report a game run writes and the harness reads back: plain text, one tab-separated line per
/// measured frame under a few header lines per state, so it can also be read by eye or with awk.
/// <code>
/// state	merge chains
/// seen	BattleWindow on top, ...
/// timed-out	0
/// world-steps	612
/// all-threads-bytes-per-frame	0.0
/// frame	interval-ms	work-ms	bytes	game-time-s
/// frame	16.667	3.120	0	12.345
/// end
/// </code>
/// </summary>
public static class FrameReportFile
{
    public const string FrameHeader = "frame\tinterval-ms\twork-ms\tbytes\tgame-time-s";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static void Write(TextWriter output, IEnumerable<StateMeasurement> states)
    {
        foreach (var state in states)
        {
            output.WriteLine("state\t" + OneLine(state.Name));
            output.WriteLine("seen\t" + OneLine(state.Seen));
            output.WriteLine("timed-out\t" + (state.TimedOut ? "1" : "0"));
            output.WriteLine("world-steps\t" + state.WorldSteps.ToString(Inv));
            output.WriteLine("all-threads-bytes-per-frame\t" + state.AllThreadsBytesPerFrame.ToString("R", Inv));
            output.WriteLine(FrameHeader);
            foreach (var f in state.Frames)
            {
                output.WriteLine(string.Format(Inv, "frame\t{0:F4}\t{1:F4}\t{2}\t{3:F4}", f.IntervalMs, f.WorkMs, f.Bytes, f.GameTime));
            }

            output.WriteLine("end");
        }
    }

    /// <summary>Writes the report to <paramref name="path"/> at once, through a temporary file, so a reader never sees half of one.</summary>
    public static void Write(string path, IEnumerable<StateMeasurement> states)
    {
        var partial = path + ".partial";
        using (var file = new StreamWriter(partial, false, new UTF8Encoding(false)))
        {
            Write(file, states);
        }

        File.Move(partial, path, true);
    }

    /// <summary>Reads a report back; a line it cannot read throws <see cref="FormatException"/> naming the line.</summary>
    public static List<StateMeasurement> Read(TextReader input)
    {
        var states = new List<StateMeasurement>();
        var frames = new List<FrameSample>();
        string? name = null;
        var seen = string.Empty;
        var timedOut = false;
        var steps = 0;
        var allThreads = 0d;
        var number = 0;
        while (input.ReadLine() is { } line)
        {
            number++;
            if (line.Length == 0 || line == FrameHeader)
            {
                continue;
            }

            var fields = line.Split('\t');
            switch (fields[0])
            {
                case "state" when fields.Length == 2 && name == null:
                    name = fields[1];
                    break;
                case "seen" when fields.Length == 2 && name != null:
                    seen = fields[1];
                    break;
                case "timed-out" when fields.Length == 2 && name != null && fields[1] is "0" or "1":
                    timedOut = fields[1] == "1";
                    break;
                case "world-steps" when fields.Length == 2 && name != null && int.TryParse(fields[1], NumberStyles.None, Inv, out var s):
                    steps = s;
                    break;
                case "all-threads-bytes-per-frame" when fields.Length == 2 && name != null && double.TryParse(fields[1], NumberStyles.Float, Inv, out var a):
                    allThreads = a;
                    break;
                case "frame" when fields.Length == 5 && name != null && TryFrame(fields, out var frame):
                    frames.Add(frame);
                    break;
                case "end" when name != null:
                    states.Add(new StateMeasurement(name, seen, timedOut, frames.ToArray(), steps, allThreads));
                    frames.Clear();
                    name = null;
                    seen = string.Empty;
                    timedOut = false;
                    steps = 0;
                    allThreads = 0;
                    break;
                default:
                    throw new FormatException("frame report line " + number.ToString(Inv) + " cannot be read: " + line);
            }
        }

        if (name != null)
        {
            throw new FormatException("frame report ends inside the state \"" + name + "\"");
        }

        return states;
    }

    private static bool TryFrame(string[] fields, out FrameSample frame)
    {
        var ok = double.TryParse(fields[1], NumberStyles.Float, Inv, out var interval)
                 & double.TryParse(fields[2], NumberStyles.Float, Inv, out var work)
                 & long.TryParse(fields[3], NumberStyles.AllowLeadingSign, Inv, out var bytes)
                 & double.TryParse(fields[4], NumberStyles.Float, Inv, out var time);
        frame = new FrameSample(interval, work, bytes, time);
        return ok;
    }

    private static string OneLine(string text) => text.Replace('\t', ' ').Replace('\r', ' ').Replace('\n', ' ');
}
