namespace Formicary.Game.Startup;

/// <summary>One progress report of the content update, handed to the start-up scene by value.</summary>
public struct DownloadData
{
    /// <summary>Bytes to fetch in the current phase.</summary>
    public double m_TargetSize;

    /// <summary>Bytes fetched in the current phase, with what has arrived of the file in flight.</summary>
    public double m_CurrentSize;

    public string m_ConvertTargetSize;
    public string m_ConvertCurrentSize;
    public double m_RemainingSize;

    /// <summary>The tip under the bar: a step's name, or the sizes as "current/target".</summary>
    public string m_TipInfo;

    /// <summary>Current over target; 0 when either is 0.</summary>
    public double m_CurrentProgress;

    /// <summary>Files in the current phase.</summary>
    public int m_TotalAssetCount;

    /// <summary>Files still waiting to be downloaded or repaired.</summary>
    public int m_RemainingAssetCount;
}
