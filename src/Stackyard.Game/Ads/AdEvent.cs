namespace VelmorAdScripts;

/// <summary>One thing an ad network reported, with when (real seconds of the run) and on which thread it arrived.</summary>
public readonly record struct AdEvent(double RealTime, int ThreadId, bool OnMainThread, string Text);
