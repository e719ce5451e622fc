namespace CargoTown.Engine.Ads;

/// <summary>What a watched rewarded ad grants: a currency name and an amount, as set on the unit.</summary>
public readonly record struct AdReward(string Type, int Amount);
