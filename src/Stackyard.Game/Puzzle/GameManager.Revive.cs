using Stackyard.Engine;

/// <summary>
/// The rewarded revive of a lost level: a rewarded ad watched to its end clears the tallest stacks off the full board
/// and play goes on. Offered once per level; the level's next loss offers only Home and Retry.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>How many stacks a revive takes off the board.</summary>
    public const int ReviveClearedStacks = 3;

    /// <summary>The loss panel's revive button, hidden once the level's revive is used.</summary>
    public GameObject? reviveButton;

    public bool revived;

    private readonly List<TilesHolder> _reviveCandidates = [];

    /// <summary>Makes room on the lost board and goes on playing; does nothing after a win or a revive already used.</summary>
    public void Revive()
    {
        if (win || revived || retryPanel is not { ActiveSelf: true })
        {
            return;
        }
        revived = true;
        reviveButton?.SetActive(false);
        World.Log.Info("Revive");
        AudioManager.Instance?.Play("Win");
        retryPanel.Transform.LocalScale = PanelHiddenScale;
        retryPanel.SetActive(false);
        gamePanel?.SetActive(true);
        ClearTallestStacks();
    }

    private void ClearTallestStacks()
    {
        _reviveCandidates.Clear();
        if (World.FindObjectOfType<PlacedHolders>() is { } placed)
        {
            foreach (var holder in placed.Holders)
            {
                if (holder.Exists && holder.tiles.Count > 0)
                {
                    _reviveCandidates.Add(holder);
                }
            }
        }
        _reviveCandidates.Sort(static (a, b) => b.tiles.Count.CompareTo(a.tiles.Count));
        for (var i = 0; i < Math.Min(ReviveClearedStacks, _reviveCandidates.Count); i++)
        {
            _reviveCandidates[i].ClearAway();
        }
        _reviveCandidates.Clear();
    }
}
