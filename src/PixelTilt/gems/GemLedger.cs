namespace PixelTilt.Gems;

/// <summary>
/// Counts the gems handed out for play and how each left, so a run can prove none was lost:
/// handed out = in play + placed + collected + pooled + split at every frame.
/// </summary>
public sealed class GemLedger
{
    public int handedOut { get; private set; }
    public int placed { get; private set; }
    public int collected { get; private set; }
    public int pooled { get; private set; }
    public int split { get; private set; }

    public void HandOut() => handedOut++;

    public void Count(GemFate fate)
    {
        switch (fate)
        {
            case GemFate.Placed: placed++; break;
            case GemFate.Collected: collected++; break;
            case GemFate.Pooled: pooled++; break;
            case GemFate.Split: split++; break;
        }
    }

    /// <summary>The books in one line, for the end of an autoplay run.</summary>
    public string Summary(int inPlay) =>
        $"gems: handed out {handedOut}, in play {inPlay}, placed {placed}, collected {collected}, pooled {pooled}, split {split}";

    /// <summary>Null when the books balance with <paramref name="inPlay"/> gems still listed; otherwise the line that says how they do not.</summary>
    public string? Check(int inPlay)
    {
        int accounted = inPlay + placed + collected + pooled + split;
        if (accounted == handedOut) return null;
        return $"gem accounting: handed out {handedOut} but in play {inPlay} + placed {placed} + collected {collected} + pooled {pooled} + split {split} = {accounted}";
    }
}
