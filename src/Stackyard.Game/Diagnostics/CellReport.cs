/// <summary>
/// One board cell in the state snapshot: its name, the window point to aim a drag at, whether it is free, and whether
/// it shows its free-cell marker (a free cell covered by a stack in front).
/// </summary>
public readonly record struct CellReport(string Name, ScreenPoint Aim, bool Free, bool Marked);
