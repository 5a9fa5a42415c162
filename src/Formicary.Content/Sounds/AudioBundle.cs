using Formicary.Content.Tables;
using Formicary.Engine.Resources;
using Formicary.Game.Audio;

namespace Formicary.Content.Sounds;

/// <summary>
/// The bundle "audio": the seven sound effects the game plays and the music loop, as 16-bit mono WAV.
/// The list below is the mix: what each sound is made of and how loud its peak is.
/// </summary>
public static class AudioBundle
{
    public const string Name = AudioAssets.Bundle;

    static readonly (string Name, double PeakDb, Func<Sound> Make)[] sounds =
    {
        (AudioAssets.HudClick, -4, () => SoundEffects.Click(hz: 1100, seconds: 0.07)),
        (AudioAssets.RewardCollect, -4, () => SoundEffects.Chime(notes: new[] { 79, 84 }, spacing: 0.07, decay: 0.12, seconds: 0.45)),
        (AudioAssets.UpgradeClick, -4, () => SoundEffects.Blip(fromHz: 520, toHz: 1040, seconds: 0.14)),
        (AudioAssets.RewardOpen, -5, () => SoundEffects.Swoosh(fromHz: 330, toHz: 990, seconds: 0.5)),
        (AudioAssets.AntBite, -20, () => SoundEffects.Bite(hz: 700, seconds: 0.05)),
        (AudioAssets.Fanfare, -2, () => SoundEffects.Fanfare(root: 72, steps: new[] { 0, 4, 7, 12 }, spacing: 0.11, hold: 0.5, seconds: 1.35)),
        (AudioAssets.CoinChing, -6, () => SoundEffects.Coin(hz: 2637, seconds: 0.45)),
        (AudioAssets.MusicLoop, -8, () => MusicLoop.Make(bpm: 80)),
    };

    public static void Write(BundleWriter bundle, ContentTables tables)
    {
        // Each sound is made on its own and added in the list's order, so the bytes do not depend on
        // which finished first. What is checked is the WAV as shipped, read back.
        var wavs = new byte[sounds.Length][];
        Parallel.For(0, sounds.Length, i => wavs[i] = sounds[i].Make().Master(sounds[i].Name, sounds[i].PeakDb).ToWav());
        var shipped = new Dictionary<string, AudioClip?>(StringComparer.Ordinal);
        for (var i = 0; i < sounds.Length; i++) shipped[sounds[i].Name] = AudioClip.FromWav(sounds[i].Name, wavs[i]);
        SoundValidator.Validate(shipped);
        for (var i = 0; i < sounds.Length; i++) bundle.AddWav(sounds[i].Name, wavs[i]);
    }
}
