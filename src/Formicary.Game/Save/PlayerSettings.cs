using System.Globalization;
using Formicary.Engine.Audio;
using Formicary.Engine.Services;
using Formicary.Game.Core;
using Formicary.Game.I18n;
using Proto;

namespace Formicary.Game.Save;

/// <summary>
/// The player's settings. Music, sound effects and the language live in the save's settings record,
/// which an old save without one gets only when a setting changes, so such a save reads unchanged;
/// the volumes and whether videos are offered live in the preferences. The sound's groups follow them
/// at once; every change is announced.
/// </summary>
public sealed class PlayerSettings : Singleton<PlayerSettings>
{
    public const string MusicVolumeKey = "musicVolume";
    public const string EffectVolumeKey = "effectVolume";
    public const string VideoOffersKey = "videoOffers";

    const int FullVolume = 100;
    const string NoSuchLanguage = "Settings: languageSet {0} is no language; the start-up language is kept";

    // What the mute key silenced, so that the next press brings back just that.
    bool mutedMusic;
    bool mutedEffects;

    /// <summary>Heard after every change of a setting.</summary>
    public event Action? Changed;

    protected override void OnInit() => Apply();

    /// <summary>Gives the sound its volumes and the interface the chosen language; made at start-up and by every change.</summary>
    public void Apply()
    {
        ApplySound();
        ApplyLanguage();
    }

    void ApplySound()
    {
        var mixer = SoundMixer.Current;
        mixer.SetVolume(SoundGroup.Music, MusicOn ? MusicVolume : 0f);
        mixer.SetVolume(SoundGroup.Effects, EffectsOn ? EffectVolume : 0f);
    }

    void Announce()
    {
        ApplySound();
        Changed?.Invoke();
    }

    PlayerSetting? Saved => PlayerData.Instance.userData.PlayerSet;

    // A save without the record reads as a new save's settings: music and effects on, no language chosen.
    public bool MusicOn => (Saved?.MusicSet ?? 1) != 0;

    public bool EffectsOn => (Saved?.MusicEffectSet ?? 1) != 0;

    /// <summary>The language the player chose; <see cref="LanguageType.None"/> while none is chosen.</summary>
    public LanguageType Language
    {
        get
        {
            var value = Saved?.LanguageSet ?? 0;
            return Enum.IsDefined((LanguageType)value) ? (LanguageType)value : LanguageType.None;
        }
    }

    /// <summary>Music volume from 0 to 1.</summary>
    public float MusicVolume => Volume(MusicVolumeKey);

    public float EffectVolume => Volume(EffectVolumeKey);

    /// <summary>False for a player who never wants a video: the offers that need one are not shown.</summary>
    public bool VideoOffers => Preferences.GetInt(VideoOffersKey, 1) != 0;

    /// <summary>Both music and effects are off.</summary>
    public bool Muted => !MusicOn && !EffectsOn;

    public void SetMusic(bool on)
    {
        if (on == MusicOn) return;
        Record().MusicSet = on ? 1 : 0;
        SavedChanged();
    }

    public void SetEffects(bool on)
    {
        if (on == EffectsOn) return;
        Record().MusicEffectSet = on ? 1 : 0;
        SavedChanged();
    }

    /// <summary>Silences music and effects; pressed again, brings back what it silenced (both when nothing was on).</summary>
    public void ToggleMute()
    {
        var record = Record();
        if (Muted)
        {
            var both = !mutedMusic && !mutedEffects;
            record.MusicSet = mutedMusic || both ? 1 : 0;
            record.MusicEffectSet = mutedEffects || both ? 1 : 0;
        }
        else
        {
            mutedMusic = MusicOn;
            mutedEffects = EffectsOn;
            record.MusicSet = 0;
            record.MusicEffectSet = 0;
        }
        SavedChanged();
    }

    /// <summary>Chooses the language and redraws the interface in it.</summary>
    public void SetLanguage(LanguageType type)
    {
        if (!Enum.IsDefined(type) || type == LanguageType.None) return;
        var changed = type != Language;
        if (changed) Record().LanguageSet = (int)type;
        if (LanguageUtil.Instance.GetCurLanguageType() != type) LanguageUtil.Instance.ChangeLanguage(type);
        if (changed) SavedChanged();
    }

    // The chosen language, if any; without one the start-up language stays.
    void ApplyLanguage()
    {
        var value = Saved?.LanguageSet ?? 0;
        if (value != 0 && Language == LanguageType.None)
            Log.Error(string.Format(CultureInfo.InvariantCulture, NoSuchLanguage, value));
        if (Language != LanguageType.None && LanguageUtil.Instance.GetCurLanguageType() != Language)
            LanguageUtil.Instance.ChangeLanguage(Language);
    }

    /// <summary>Sets a volume from 0 to 1; <paramref name="keep"/> false applies it without writing the preferences (a drag under way).</summary>
    public void SetMusicVolume(float volume, bool keep = true) => SetVolume(MusicVolumeKey, volume, keep);

    public void SetEffectVolume(float volume, bool keep = true) => SetVolume(EffectVolumeKey, volume, keep);

    public void SetVideoOffers(bool on)
    {
        if (on == VideoOffers) return;
        Preferences.SetInt(VideoOffersKey, on ? 1 : 0);
        Announce();
    }

    PlayerSetting Record() =>
        PlayerData.Instance.userData.PlayerSet ??= new PlayerSetting { MusicSet = 1, MusicEffectSet = 1, LanguageSet = 0 };

    void SavedChanged()
    {
        // A setting is a choice the player would miss after a crash.
        SimpleTimer.Instance?.RequestSave();
        Announce();
    }

    // Volumes under a drag are held here and written when it ends.
    readonly Dictionary<string, int> dragging = new();

    float Volume(string key)
    {
        var percent = dragging.TryGetValue(key, out var held) ? held : Preferences.GetInt(key, FullVolume);
        return Math.Clamp(percent, 0, FullVolume) / (float)FullVolume;
    }

    void SetVolume(string key, float volume, bool keep)
    {
        var percent = (int)MathF.Round(Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f) * FullVolume);
        var before = (int)MathF.Round(Volume(key) * FullVolume);
        if (keep)
        {
            dragging.Remove(key);
            if (Preferences.GetInt(key, FullVolume) != percent || !Preferences.HasKey(key)) Preferences.SetInt(key, percent);
        }
        else
        {
            dragging[key] = percent;
        }
        if (percent != before) Announce();
    }
}
