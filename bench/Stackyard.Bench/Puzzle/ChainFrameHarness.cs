/// <summary>
/// CPU time and allocated bytes of a level frame on a full board while a check chain runs: [BOARDS] [COLUMNSxROWS]
/// [WARM-UP BOARDS]; exit code 1 when a frame allocated anything.
/// </summary>
public static class ChainFrameHarness
{
    public static void Run(string[] args)
    {
        var boards = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20;
        var board = args.Length > 1 ? BoardSize.Parse(args[1]) : BoardSize.Standard;
        using var run = new ChainFrameRun(board, boards);
        run.WarmUp(args.Length > 2 && int.TryParse(args[2], out var warm) ? warm : 40);
        run.Measure(boards);
        run.Print(Console.Out);
        var met = run.BytesPerFrame == 0;
        Console.WriteLine($"aim: no byte allocated in any frame: {(met ? "met" : "MISSED")}");
        Environment.ExitCode = met ? 0 : 1;
    }
}
