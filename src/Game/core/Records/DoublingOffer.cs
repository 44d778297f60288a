namespace Tavrin.Core;

/// <summary>
/// The level end's offer to double its coins for a video, saved with the level's result. The video's doubling
/// pays these coins and removes the offer in one store step, so it pays once whatever answers or restarts come.
/// An offer still saved at the next start was never watched to the end: nothing was earned, and it is dropped.
/// </summary>
public class DoublingOffer
{
    public string map = "";
    public int level;
    public int coins;

    public override string ToString() => $"{map} level {level + 1} ({coins} coins)";
}
