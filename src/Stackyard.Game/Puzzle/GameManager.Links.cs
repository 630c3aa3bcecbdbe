/// <summary>The level's two link buttons.</summary>
public sealed partial class GameManager
{
    public void OpenPrivacyPolicyLink() => GameLinks.OpenPrivacyPolicyLink();

    public void OpenMoreGamesLink() => GameLinks.OpenMoreGamesLink();
}
