namespace CargoTown.Engine.Ads;

/// <summary>Why a load failed, as the service reports it.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NoFill = 3;
    public const int InvalidRequest = 1;

    public override string ToString() => $"{Message} (code {Code})";
}
