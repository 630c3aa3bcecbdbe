using System.Globalization;

/// <summary>
/// How a level frame's cost grows with the board: the chain-frame measurement on the standard board and on a large
/// one, warmed up and measured in the same process, and the ratio of the two.
/// </summary>
public static class BoardGrowthHarness
{
    public const double Aim = 3;

    public static void Run(string[] args)
    {
        var boards = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 10;
        var large = args.Length > 1 ? BoardSize.Parse(args[1]) : new BoardSize(20, 20);
        using var small = new ChainFrameRun(BoardSize.Standard, boards);
        using var big = new ChainFrameRun(large, boards);
        small.WarmUp(10);
        big.WarmUp(3);
        small.Measure(boards);
        big.Measure(boards);
        small.Print(Console.Out);
        big.Print(Console.Out);
        var growth = big.Median / small.Median;
        var met = growth <= Aim;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"board growth {big.Board} / {small.Board} ({big.Board.Cells / (double)small.Board.Cells:F1}x the cells): "
            + $"median {growth:F2}x, mean {big.Mean / small.Mean:F2}x (aim: median at most {Aim:F0}x): {(met ? "met" : "MISSED")}"));
        Environment.ExitCode = met ? 0 : 1;
    }
}
