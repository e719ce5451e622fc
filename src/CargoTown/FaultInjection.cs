namespace CargoTown;

/// <summary>
/// A failure raised on purpose, so that tests can prove the crash path end to end with the real
/// executable: <c>CARGOTOWN_FAULT=frame:N</c> throws inside the frame loop at frame N,
/// <c>thread:N</c> throws on a background thread at frame N. Not an option: players never need it.
/// </summary>
internal sealed record FaultInjection(bool OnThread, int Frame)
{
    public const string Variable = "CARGOTOWN_FAULT";

    /// <summary>The fault the variable asks for; null when it is unset. A value it cannot read is a <see cref="FormatException"/>.</summary>
    public static FaultInjection? Parse(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        var colon = value.IndexOf(':');
        var kind = colon < 0 ? value : value[..colon];
        var frame = 1;
        if (colon >= 0 && (!int.TryParse(value[(colon + 1)..], out frame) || frame < 1))
        {
            throw new FormatException($"{Variable}={value}: the frame must be a whole number of 1 or more.");
        }
        return kind switch
        {
            "frame" => new FaultInjection(false, frame),
            "thread" => new FaultInjection(true, frame),
            _ => throw new FormatException($"{Variable}={value}: expected frame:N or thread:N."),
        };
    }

    public Exception MakeError() => new InvalidOperationException(
        $"Fault injected on purpose at frame {Frame}{(OnThread ? " on a background thread" : "")} ({Variable}).");
}
