using System.Collections;
using System.Numerics;
using Formicary.Engine.Audio;
using Formicary.Engine.Core;
using Formicary.Engine.Resources;
using Formicary.Engine.Services;
using Formicary.Game.Core;
using Formicary.Game.World;

namespace Formicary.Game.Audio;

/// <summary>
/// Plays the game's sounds from a fixed pool of effect sources and one music source, all made on its
/// first frame from the built-in templates. A request takes the first idle source, or else the busy
/// one furthest through a different sound. Requests allocate nothing.
/// </summary>
public sealed class AudioManager : MyMonoSingleton<AudioManager>
{
    public const string sfxAudioPrefabPath = "Audio/sfxmusic";
    public const string musicAudioPrefabPath = "Audio/BGmusic";
    public const string audioMixerPath = "Audio/AudioMixer/MyAudioMixer";
    public const string audioConfigPath = "Audio/AudioConfig";

    /// <summary>The clip whose rapid repeats <see cref="HighSpeedPlayAudio"/> drops.</summary>
    public const string RapidClipName = "Role_005医生普通攻击";

    const int EffectSources = 30;
    const int MusicSources = 1;

    Transform? sfx;
    Transform? music;
    readonly List<SoundSource> audioList = new();
    SoundSource? BGM;
    TextAsset? audioMixer;
    AudioConfig? audioConfig;
    Action? playEatSound;

    /// <summary>The effect sources, in pool order.</summary>
    public IReadOnlyList<SoundSource> AudioList => audioList;

    /// <summary>The music source, once made.</summary>
    public SoundSource? Music => BGM;

    public AudioConfig? Config => audioConfig;

    /// <summary>The mixer description the templates route to; kept, not read.</summary>
    public TextAsset? AudioMixer => audioMixer;

    protected override void Awake()
    {
        // The world asks for the bite of every ant through its hook; one delegate, made once.
        playEatSound = () => Play(AudioName.name04);
        WorldHooks.PlayEatSound = playEatSound;
    }

    protected override void Start()
    {
        var text = ResourceLoader.Load<TextAsset>(audioConfigPath, 0);
        sfx = new SceneObject("Sfx").Transform;
        sfx.SetParent(Transform, false);
        music = new SceneObject("Music").Transform;
        music.SetParent(Transform, false);
        if (text == null)
        {
            Log.Info("AudioManager: no sound configuration at " + audioConfigPath + "; the game plays no sound");
            return;
        }
        // Reading it opens the clips' bundle, which the music template refers to as well.
        audioConfig = AudioConfig.Parse(audioConfigPath, text.Text);
        audioMixer = ResourceLoader.Load<TextAsset>(audioMixerPath, 0);
        audioList.Clear();
        CreateAudioSource(EffectSources, MusicSources);
    }

    protected override void OnDestroy()
    {
        if (WorldHooks.PlayEatSound == playEatSound) WorldHooks.PlayEatSound = null;
    }

    public void CreateAudioSource(int numSFX, int numBGM)
    {
        var sfxTemplate = ResourceLoader.Load<SceneObject>(sfxAudioPrefabPath, 0);
        var musicTemplate = ResourceLoader.Load<SceneObject>(musicAudioPrefabPath, 0);
        if (sfxTemplate == null || musicTemplate == null)
        {
            Log.Info("AudioManager: the sound source templates " + sfxAudioPrefabPath + " and " + musicAudioPrefabPath + " are not there; the game plays no sound");
            return;
        }
        for (var i = 0; i < numSFX; i++)
        {
            var source = SceneObject.Instantiate(sfxTemplate, sfx).GetComponent<SoundSource>();
            if (source != null) audioList.Add(source);
        }
        for (var i = 0; i < numBGM; i++)
            BGM = SceneObject.Instantiate(musicTemplate, music).GetComponent<SoundSource>();
    }

    /// <summary>Plays a sound heard the same everywhere.</summary>
    public void Play(AudioName audioName)
    {
        if (audioConfig == null) return;
        var data = audioConfig.GetAudioData(audioName);
        if (data == null || audioList.Count == 0) return;
        var (free, candidate) = FindSource(data, sameSoundIsCandidate: false);
        var source = free ?? candidate;
        if (source == null) return;
        source.Clip = data.clip;
        source.SpatialBlend = 0f;
        source.Volume = data.volume;
        isRightTime(source, data);
        if (free == null) source.Play();
    }

    /// <summary>Plays a sound positioned at <paramref name="tf"/>, the source following it.</summary>
    public void Play(AudioName audioName, Transform tf)
    {
        Log.Info("当前播放的3D音效：" + audioName);
        if (HighSpeedPlayAudio(audioName, RapidClipName)) return;
        PlayPositioned(audioName, tf, tf.Position);
    }

    /// <summary>Plays a sound positioned at a point.</summary>
    public void Play(AudioName audioName, Vector3 position) => PlayPositioned(audioName, null, position);

    void PlayPositioned(AudioName audioName, Transform? tf, Vector3 position)
    {
        if (audioConfig == null) return;
        if (!audioConfig.TryGetAudioData(audioName, out var data))
        {
            Log.Error("can't get audioname audioData");
            return;
        }
        var (free, candidate) = FindSource(data, sameSoundIsCandidate: !data.playToEnd);
        var source = free ?? candidate;
        if (source == null)
        {
            Log.Info("找不到可以播放的物体");
            return;
        }
        source.Clip = data.clip;
        source.SpatialBlend = 1f;
        // An idle source goes to the sound's place; one taken over stays where it is.
        if (free != null)
        {
            if (tf != null) source.Transform.SetParent(tf, false);
            source.Transform.Position = position;
        }
        source.Volume = data.volume;
        isRightTime(source, data);
        source.Play();
    }

    // The walk of a request: every visited source goes back under "Sfx"; the first idle one is taken,
    // else the one furthest through another sound (the later one of equal fractions).
    (SoundSource? Free, SoundSource? Candidate) FindSource(AudioConfig.AudioData data, bool sameSoundIsCandidate)
    {
        SoundSource? candidate = null;
        var best = -1f;
        for (var i = 0; i < audioList.Count; i++)
        {
            var source = audioList[i];
            if (!source) continue;
            if (source.Transform.Parent != sfx) source.Transform.SetParent(sfx, false);
            if (!source.IsPlaying) return (source, null);
            if (!sameSoundIsCandidate && source.Clip?.Name == data.name) continue;
            var fraction = PlayedFraction(source);
            if (fraction < best) continue;
            best = fraction;
            candidate = source;
        }
        return (null, candidate);
    }

    static float PlayedFraction(SoundSource source)
    {
        var length = source.Clip?.Length ?? 0f;
        return length > 0f ? source.Time / length : 1f;
    }

    /// <summary>True when the request must be dropped: the rapid sound name08 while its clip still plays.</summary>
    public bool HighSpeedPlayAudio(AudioName audioName, string clipName)
    {
        if (audioName != AudioName.name08) return false;
        for (var i = 0; i < audioList.Count; i++)
        {
            var source = audioList[i];
            if (source && source.IsPlaying && source.Clip?.Name == clipName) return true;
        }
        return false;
    }

    /// <summary>Sets where in the clip the source starts and starts it; a negative start leaves it alone.</summary>
    public void isRightTime(SoundSource? audioSource, AudioConfig.AudioData? audioData)
    {
        if (audioData == null || audioSource == null || audioSource.Clip == null) return;
        var start = audioData.clipTime;
        if (start < 0f) return;
        audioSource.Time = start > 0f && start < audioSource.Clip.Length ? start : 0f;
        audioSource.Play();
    }

    /// <summary>Stops every effect source playing that sound.</summary>
    public void Stop3D(AudioName audioName)
    {
        var data = audioConfig?.GetAudioData(audioName);
        if (data?.clip == null) return;
        for (var i = 0; i < audioList.Count; i++)
        {
            var source = audioList[i];
            if (source && source.IsPlaying && source.Clip?.Name == data.clip.Name) source.Stop();
        }
    }

    public void PlayBGM(AudioName audioName)
    {
        if (audioName == AudioName.None) return;
        if (BGM == null)
        {
            Log.Error("can't get BGM audioSource");
            return;
        }
        if (audioConfig == null || !audioConfig.TryGetAudioData(audioName, out var data) || data.clip == null)
        {
            Log.Error("can't get audioname audioData");
            return;
        }
        BGM.Volume = data.volume;
        BGM.Clip = data.clip;
        BGM.Play();
    }

    public void StopBGM()
    {
        if (BGM == null) return;
        BGM.Stop();
        BGM.Clip = null;
    }

    /// <summary>Stops every playing effect source and clears its clip; the music goes on.</summary>
    public void Clear()
    {
        for (var i = 0; i < audioList.Count; i++)
        {
            var source = audioList[i];
            if (!source || !source.IsPlaying) continue;
            source.Stop();
            source.Clip = null;
        }
    }

    /// <summary>True pauses every playing effect source, false resumes them; the music is not touched.</summary>
    public void Pause(bool option)
    {
        for (var i = 0; i < audioList.Count; i++)
        {
            var source = audioList[i];
            if (!source) continue;
            if (option && source.IsPlaying) source.Pause();
            else if (!option) source.Resume();
        }
    }

    public void GetMessage() => Log.Info("接受消息");

    /// <summary>Plays a source for <paramref name="duration"/> seconds of game time, then stops it.</summary>
    public IEnumerator ForcePlayAndStop(SoundSource audioSource, float duration)
    {
        audioSource.Play();
        yield return new WaitForSeconds(duration);
        audioSource.Stop();
    }
}
