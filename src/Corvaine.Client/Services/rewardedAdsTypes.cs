namespace Corvaine.Client.Services;

/// <summary>The grant a rewarded video earns; each is an ordinary request to the game server.</summary>
public enum rewardedAdsTypes
{
    prison = 0,
    freeEnergy = 1,
    freeMoney = 2,
}
