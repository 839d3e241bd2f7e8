namespace Corvaine.GameServer.Limits;

/// <summary>A token bucket: up to <c>burst</c> tokens, refilled at <c>perSecond</c> tokens a second; each allowed request takes one.</summary>
/// <remarks>Starts full. A clock that goes back refills nothing.</remarks>
public sealed class TokenBucket
{
    private readonly double _perSecond;
    private readonly double _burst;
    private double _tokens;
    private DateTime _refilledAt;

    /// <summary>Creates a full bucket.</summary>
    /// <param name="perSecond">Tokens added per second.</param>
    /// <param name="burst">The most tokens the bucket holds.</param>
    /// <param name="now">The time the bucket is made.</param>
    public TokenBucket(double perSecond, int burst, DateTime now)
    {
        _perSecond = perSecond;
        _burst = burst;
        _tokens = burst;
        _refilledAt = now;
    }

    /// <summary>Takes one token if there is one; false when the bucket is empty.</summary>
    public bool TryTake(DateTime now)
    {
        if (now > _refilledAt)
        {
            _tokens = Math.Min(_burst, _tokens + (now - _refilledAt).TotalSeconds * _perSecond);
            _refilledAt = now;
        }
        if (_tokens < 1)
        {
            return false;
        }
        _tokens -= 1;
        return true;
    }
}
