using Stackyard.Sdk.Simulation;

namespace Stackyard.Desktop.Reports;

/// <summary>What --bot N --seeds A..B --report DIR asked for.</summary>
internal sealed record ReportRequest(int Levels, SeedRange Seeds, string Folder)
{
    public const double DefaultMinWinRate = 0.5;

    /// <summary>The remote configuration file the what-if runs start with (--config); null for no what-if.</summary>
    public string? WhatIfConfig { get; init; }

    public AdsProfile Ads { get; init; } = AdsProfile.Test;

    /// <summary>Whether the runs are development builds (their logs then hold the ads manager's lines).</summary>
    public bool Development { get; init; }

    /// <summary>Levels won less often than this are flagged.</summary>
    public double MinWinRate { get; init; } = DefaultMinWinRate;

    /// <summary>Runs at once, each a process of its own.</summary>
    public int Jobs { get; init; } = Environment.ProcessorCount;
}
