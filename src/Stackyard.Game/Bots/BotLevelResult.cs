using System.Globalization;

/// <summary>
/// One level as a <see cref="BotSession"/> played it. An <see cref="Outcome"/> of <see cref="BotOutcome.Playing"/>
/// means the frame cap ended the level before it was won or lost. <see cref="BoardFill"/> is the share of the
/// board's cells that held a stack when it ended.
/// </summary>
public readonly record struct BotLevelResult(int Level, BotOutcome Outcome, int Drops, double GameSeconds, double BoardFill)
{
    public override string ToString()
    {
        var outcome = Outcome switch
        {
            BotOutcome.Won => "won in",
            BotOutcome.Lost => "lost in",
            _ => "unfinished after",
        };
        var drops = Drops == 1 ? "1 drop" : $"{Drops} drops";
        return string.Create(CultureInfo.InvariantCulture, $"Level {Level}: {outcome} {drops}, {GameSeconds:0} s of game time");
    }
}
