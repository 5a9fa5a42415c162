namespace Formicary.Game.Startup;

/// <summary>A content file waiting to be fetched: its name in the manifest and its length there.</summary>
public readonly record struct AssetFileData(string m_AssetFileName, double m_AssetFileSize);
