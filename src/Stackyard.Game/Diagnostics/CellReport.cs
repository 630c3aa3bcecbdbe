/// <summary>One board cell in the state snapshot: its name, the window point to aim a drag at, and whether it is free.</summary>
public readonly record struct CellReport(string Name, ScreenPoint Aim, bool Free);
