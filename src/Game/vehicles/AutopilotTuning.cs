namespace CargoTown.Game.Vehicles;

/// <summary>
/// Every number the autopilot drives by, in one place: how fast it goes, how far ahead it looks,
/// the room it keeps and how long it waits. Metres, seconds, m/s and m/s² unless a name says
/// otherwise. The autopilot is deterministic — a recorded replay's autopilot makes the same moves
/// again — so a change here changes every replay and trace hash that drives on it.
/// </summary>
public sealed record AutopilotTuning
{
    /// <summary>What the game drives with.</summary>
    public static AutopilotTuning Default { get; } = new();

    // ---- The route and its speeds ----

    /// <summary>Speed on a straight, km/h.</summary>
    public float CruiseKmh { get; init; } = 58f;
    /// <summary>Speed through a right-angle turn, km/h.</summary>
    public float CornerKmh { get; init; } = 17f;
    /// <summary>Gentle braking a driver plans with for corners and the goal.</summary>
    public float Braking { get; init; } = 2.5f;
    /// <summary>Corners within this reach along the path slow the truck.</summary>
    public float CornerReach { get; init; } = 80f;
    /// <summary>Corners closer together than this make one bend.</summary>
    public float BendMetres { get; init; } = 14f;
    /// <summary>Within this distance of the goal the truck stops and waits.</summary>
    public float ArriveDistance { get; init; } = 2.5f;
    /// <summary>The truck plans to come to rest this share of <see cref="ArriveDistance"/> short of the goal.</summary>
    public float ArriveShare { get; init; } = 0.6f;
    /// <summary>Share of <see cref="Braking"/> it plans to stop on the goal with.</summary>
    public float GoalBrakingShare { get; init; } = 0.7f;
    /// <summary>Speed it still has as it comes onto the goal.</summary>
    public float GoalCreep { get; init; } = 0.8f;
    /// <summary>Free driving: a new corner of the town to tour to is at least this far away.</summary>
    public float RoamMetres { get; init; } = 150f;
    /// <summary>Free driving: how many random road points it tries for one that far.</summary>
    public int RoamAttempts { get; init; } = 20;
    /// <summary>Free driving: within this many <see cref="ArriveDistance"/> of the roam point it picks the next.</summary>
    public float RoamArriveFactor { get; init; } = 4f;

    // ---- Steering ----

    /// <summary>How far ahead along the path the truck aims at most, less <see cref="AimBeyond"/>.</summary>
    public float LookAhead { get; init; } = 8f;
    /// <summary>The aim: this far ahead at rest …</summary>
    public float AimBase { get; init; } = 3.5f;
    /// <summary>… and this many metres further for each m/s …</summary>
    public float AimPerSpeed { get; init; } = 0.45f;
    /// <summary>… never nearer than this …</summary>
    public float AimMin { get; init; } = 4f;
    /// <summary>… nor further than <see cref="LookAhead"/> and this.</summary>
    public float AimBeyond { get; init; } = 6f;
    /// <summary>Steering reaches full lock at this heading error, degrees.</summary>
    public float FullSteerAngle { get; init; } = 28f;
    /// <summary>Aim further off to one side than this (degrees, up to <see cref="TurnRoundMaxError"/>): go round on full lock.</summary>
    public float TurnRoundMinError { get; init; } = 85f;
    /// <summary>Beyond this heading error (degrees) the aim is behind, and the ordinary steering backs round.</summary>
    public float TurnRoundMaxError { get; init; } = 140f;
    /// <summary>Speed for a turn on full lock.</summary>
    public float TurnCrawl { get; init; } = 2.5f;

    // ---- Getting out of a stop and out of a jam ----

    /// <summary>A way out behind the truck that is nearer than this is taken in reverse.</summary>
    public float ReverseOutMetres { get; init; } = 30f;
    /// <summary>Backing out: the way out is within this many degrees of straight behind …</summary>
    public float ReverseOutRearError { get; init; } = 70f;
    /// <summary>… and at least this many degrees off the nose.</summary>
    public float ReverseOutFrontError { get; init; } = 110f;
    /// <summary>Wanting to go but moving less than <see cref="StuckMetres"/> in this long counts as stuck.</summary>
    public float StuckSeconds { get; init; } = 3f;
    /// <summary>See <see cref="StuckSeconds"/>.</summary>
    public float StuckMetres { get; init; } = 1.5f;
    /// <summary>Slower than this counts as standing (or as wanting to stand); faster, as rolling.</summary>
    public float StandSpeed { get; init; } = 0.5f;
    /// <summary>On the goal the brake pedal goes down only above this speed: at a crawl it would engage reverse.</summary>
    public float StopBrakeSpeed { get; init; } = 0.8f;
    /// <summary>Wanting more than this counts as wanting to go.</summary>
    public float GoingSpeed { get; init; } = 1.5f;
    /// <summary>How long a back-off (or a pull forward) lasts.</summary>
    public float BackOffSeconds { get; init; } = 1.8f;
    /// <summary>For the last share of a back-off the wheels turn away from the way on (straight back before).</summary>
    public float BackOffTurnShare { get; init; } = 0.6f;
    /// <summary>Backing off or pulling forward out of a jam: at a walk.</summary>
    public float BackOffSpeed { get; init; } = 3f;
    /// <summary>How far behind it looks for room while backing off.</summary>
    public float BackOffReach { get; init; } = 8f;
    /// <summary>The most throttle of a pull forward.</summary>
    public float PullForwardThrottle { get; init; } = 0.6f;
    /// <summary>The least brake pedal (the reverse pedal) while backing.</summary>
    public float ReversePedal { get; init; } = 0.15f;

    // ---- Vehicles ahead, walls, room behind ----

    /// <summary>The room kept to a vehicle ahead from the truck's origin (its nose is <see cref="NoseMetres"/> on).</summary>
    public float HoldGap { get; init; } = 6f;
    /// <summary>The braking planned for vehicles ahead and crossing, and for the room a back-off has.</summary>
    public float HoldBraking { get; init; } = 4f;
    /// <summary>How long to wait behind one that does not move before backing off (two vehicles can wait for each other).</summary>
    public float HoldPatience { get; init; } = 6f;
    /// <summary>The rays ahead look this much further than the room kept and the braking distance.</summary>
    public float AheadBeyond { get; init; } = 6f;
    /// <summary>Near a wall or building the truck comes on at no more than this (about 11 km/h, well under a crash).</summary>
    public float WallCrawl { get; init; } = 3f;
    /// <summary>It stops this far short of a wall, ahead or behind.</summary>
    public float WallRoom { get; init; } = 1.0f;
    /// <summary>From the truck's origin to its nose.</summary>
    public float NoseMetres { get; init; } = 2.5f;
    /// <summary>From the truck's origin to its tail.</summary>
    public float TailMetres { get; init; } = 2.5f;
    /// <summary>The rays ahead and behind start this high above the truck's origin: bumper height.</summary>
    public float BumperHeight { get; init; } = 0.8f;
    /// <summary>The side rays start this far either side of the middle one.</summary>
    public float RaySpread { get; init; } = 0.9f;

    // ---- Crossing traffic ----

    /// <summary>How many steps of <see cref="PredictStep"/> seconds ahead the truck looks for traffic coming into its way.</summary>
    public int PredictSteps { get; init; } = 16;
    /// <summary>See <see cref="PredictSteps"/>, seconds.</summary>
    public float PredictStep { get; init; } = 0.25f;
    /// <summary>The least speed it plans with, so a truck at rest still sees what would meet it on moving off.</summary>
    public float PredictMinSpeed { get; init; } = 4f;
    /// <summary>Cars further off than the prediction reaches and this are not looked at.</summary>
    public float PredictRangeBeyond { get; init; } = 40f;
    /// <summary>The room kept between the truck and a crossing car.</summary>
    public float TrafficMargin { get; init; } = 1.2f;
    /// <summary>The truck as a capsule: half its width …</summary>
    public float TruckRadius { get; init; } = 1.1f;
    /// <summary>… and its length each way from the origin less that.</summary>
    public float TruckHalfLength { get; init; } = 1.4f;
}
