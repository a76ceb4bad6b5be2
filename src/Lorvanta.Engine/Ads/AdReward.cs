namespace Lorvanta.Engine.Ads;

/// <summary>What a watched rewarded advert reports, as its ad unit is set up on the network.</summary>
public sealed record AdReward(string Type, double Amount);
