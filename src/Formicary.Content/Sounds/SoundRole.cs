namespace Formicary.Content.Sounds;

/// <summary>
/// What the game needs of one shipped sound: how long it may be for what it does, how loud its peak
/// may get, and whether it is a loop (which must join its own start without a click).
/// </summary>
public sealed record SoundRole(string Clip, double MinSeconds, double MaxSeconds, double MaxPeakDb = SoundValidator.HeadroomDb, bool Loop = false);
