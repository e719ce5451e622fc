using System.Globalization;
using CargoTown.Engine.Core;
using CargoTown.Game.Levels;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Menus;

/// <summary>One stretch of a run on the result screen's timeline: from reaching one stop to reaching the next.</summary>
/// <param name="Kind">The kind of stop the stretch heads for ("fuel", "end" …).</param>
/// <param name="From">Level time it began, seconds.</param>
/// <param name="To">Level time it ended: the stop reached, or the end of the run.</param>
/// <param name="Reached">The stop was reached (false for the stretch the run ended on).</param>
/// <param name="GhostSeconds">How long the best run took over the same stretch (NaN with no best run).</param>
internal readonly record struct RunLeg(string Kind, float From, float To, bool Reached, float GhostSeconds)
{
    public float Seconds => To - From;

    /// <summary>The best run was quicker over this stretch: here the ghost pulled ahead.</summary>
    public bool GhostPulledAhead => !float.IsNaN(GhostSeconds) && GhostSeconds < Seconds;
}

/// <summary>
/// What the result screen tells of a lost run, worked out from its track (and the best run's, when
/// there is one): the stretches from stop to stop with their seconds and whether the ghost was
/// quicker there, the moments lives were lost, and how and when it ended.
/// </summary>
internal sealed class RunStory
{
    public required RunTrackFile Track { get; init; }
    public RunTrackFile? Best { get; init; }
    public required RunLeg[] Legs { get; init; }
    public required float[] LivesLost { get; init; }
    public required RunEventKind End { get; init; }

    /// <summary>Why a crash ended the run, as the track kept it; empty for other endings and older tracks.</summary>
    public string CrashCause { get; init; } = "";
    public required float EndTime { get; init; }

    /// <summary>The kinds of stop the run was asked to take, in order; the story's legs follow them.</summary>
    public static RunStory Tell(RunTrackFile track, RunTrackFile? best, IReadOnlyList<string>? chain = null)
    {
        var end = RunEventKind.Crash;
        var cause = "";
        var endTime = track.Duration;
        var lives = new List<float>();
        var reached = new List<(string Kind, float Time)>();
        foreach (var e in track.Events)
        {
            switch (e.Kind)
            {
                case RunEventKind.StopReached: reached.Add((e.Stop, e.Time)); break;
                case RunEventKind.LifeLost: lives.Add(e.Time); break;
                case RunEventKind.TimeUp or RunEventKind.Crash or RunEventKind.Won:
                    end = e.Kind;
                    endTime = e.Time;
                    cause = e.Stop;
                    break;
            }
        }
        // The best run's arrivals, its win standing for the last stop (the win comes as the truck rolls in).
        var ghost = best is null ? null : GhostTruck.ReachedTimes(best.Events).ToList();
        if (best is not null)
        {
            foreach (var e in best.Events) if (e.Kind == RunEventKind.Won) ghost!.Add(e.Time);
        }
        var legs = new List<RunLeg>();
        // Legs start where the run reached its first stop (the start, where it begins).
        var from = reached.Count > 0 ? reached[0].Time : 0f;
        for (var i = 1; i < reached.Count; i++)
        {
            legs.Add(new RunLeg(reached[i].Kind, from, reached[i].Time, true, GhostLeg(ghost, i)));
            from = reached[i].Time;
        }
        if (end != RunEventKind.Won)
        {
            // The stretch the run ended on, toward the next stop of the chain when it is known.
            var next = chain is not null && reached.Count < chain.Count ? chain[Math.Max(1, reached.Count)] : "";
            legs.Add(new RunLeg(next, from, MathF.Max(from, endTime), false, GhostLeg(ghost, Math.Max(1, reached.Count))));
        }
        return new RunStory { Track = track, Best = best, Legs = legs.ToArray(), LivesLost = lives.ToArray(), End = end, EndTime = endTime, CrashCause = cause };
    }

    private static float GhostLeg(List<float>? ghost, int i) =>
        ghost is not null && i >= 1 && i < ghost.Count ? ghost[i] - ghost[i - 1] : float.NaN;

    /// <summary>The colour of a stop of <paramref name="kind"/>, as the stops and the mini-map show it.</summary>
    public static Color ColourOf(string kind) => kind switch
    {
        "start" => Color.FromHex("#4CAF50"),
        "fuel" => Color.FromHex("#F2A81D"),
        "repair" => Color.FromHex("#3D7DD8"),
        "sleep" => Color.FromHex("#8E6BBF"),
        "load" or "unload" => Color.FromHex("#E85D75"),
        "end" => Color.FromHex("#2E86AB"),
        _ => Color.FromHex("#8C97A5"),
    };

    /// <summary>The stop's name as the timeline writes it under its bar.</summary>
    public static string Label(string kind) => kind switch
    {
        "start" => "Start",
        "fuel" => "Fuel",
        "repair" => "Repair",
        "sleep" => "Sleep",
        "load" => "Load",
        "unload" => "Unload",
        "end" => "End",
        "" => "?",
        _ => kind,
    };

    /// <summary>Whole seconds, "12 s".</summary>
    public static string Seconds(float s) => ((int)MathF.Round(MathF.Max(0f, s))).ToString(CultureInfo.InvariantCulture) + " s";

    /// <summary>The line under the timeline: how the run ended, when, and the lives it cost.</summary>
    public string Summary()
    {
        var how = End switch
        {
            RunEventKind.TimeUp => "Time ran out at " + LevelRecord.FormatTime((int)Track.Seconds),
            // A player who lost with lives to spare wants to know what did it.
            RunEventKind.Crash => CrashCause switch
            {
                LevelOutcome.CausePolice => "Hit a police car at ",
                LevelOutcome.CauseCarton => "A carton fell off at ",
                LevelOutcome.CauseLives => "Out of lives at ",
                _ => "Crashed at ",
            } + LevelRecord.FormatTime((int)Track.Seconds),
            _ => "Won in " + LevelRecord.FormatTime((int)Track.Seconds),
        };
        var lives = LivesLost.Length switch
        {
            0 => "no life lost",
            1 => "1 life lost",
            _ => LivesLost.Length.ToString(CultureInfo.InvariantCulture) + " lives lost",
        };
        return how + ", " + lives;
    }
}
