/// <summary>How a level played by a bot ended.</summary>
public enum BotOutcome
{
    Playing,
    Won,
    Lost,
}
