using Formicary.Engine.Audio;
using Formicary.Engine.Core;
using Formicary.Game.Audio;
using Formicary.Game.Core;
using Formicary.Game.Tests.Progress;
using Formicary.Game.Tests.World;
using Formicary.Game.World;

namespace Formicary.Game.Tests.Audio;

[Collection(AloneCollection.Name)]
public class AntBiteMixTests
{
    /// <summary>
    /// A sound card that takes each frame's sound at once: the mixer's real work, heard by no one,
    /// with the bytes the mixing allocates counted.
    /// </summary>
    sealed class MixingDevice : IAudioDevice
    {
        readonly float[] buffer = new float[2 * SoundMixer.OutputRate];
        double owed;

        public int MostVoices;
        public float LoudestPeak;
        public long FramesMixed;
        public long Allocated;

        public void Update(SoundMixer mixer, float seconds, bool paused)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            if (paused) return;
            owed += seconds * SoundMixer.OutputRate;
            var frames = Math.Min((int)owed, buffer.Length / 2);
            owed -= frames;
            MostVoices = Math.Max(MostVoices, mixer.Playing);
            mixer.Mix(buffer.AsSpan(0, 2 * frames));
            LoudestPeak = Math.Max(LoudestPeak, mixer.LastPeak);
            FramesMixed += frames;
            Allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public void Dispose()
        {
        }
    }

    [Fact]
    public void the_bites_of_fifty_ants_are_asked_for_and_mixed_every_frame_without_allocating()
    {
        using var f = new WorldFixture(frameTime: 1f / 30f);
        var device = new MixingDevice();
        f.Game.Host.Audio = device;
        // The shipped palace, ant and sounds; the tables ask for fifty ants and many shares a piece.
        var tables = new GameTables()
            .Level("1-1", divide: 18, stage: "Stage5_8_Palace")
            .World(1, 1, count: 50, speedCost: 0, countCost: 0, powerCost: 0)
            .Role(ConstNum.BaseRoleId, prefab: "AntNormal");
        var audio = new SceneObject("Audio").AddComponent<AudioManager>();
        f.Start(dataDir =>
        {
            ShippedContent.Output.Install(Path.Combine(dataDir, "Resources", "AssetBundles"), Path.Combine(dataDir, "BuiltinResources"));
            tables.WriteTo(dataDir);
        });
        Assert.Equal(50, f.Ants.Count);

        // Every bite the world asks for is counted with what the request allocates.
        var bite = WorldHooks.PlayEatSound!;
        var (bites, biteBytes) = (0, 0L);
        WorldHooks.PlayEatSound = () =>
        {
            var at = GC.GetAllocatedBytesForCurrentThread();
            bite();
            biteBytes += GC.GetAllocatedBytesForCurrentThread() - at;
            bites++;
        };

        f.Run(10f);
        var mixedBefore = device.FramesMixed;
        f.Game.Host.RunFrames(300);
        Assert.Empty(f.Cleared);
        Assert.Equal(30, audio.AudioList.Count);
        Assert.True(device.MostVoices >= 10, $"at most {device.MostVoices} voices at once");
        Assert.InRange(device.LoudestPeak, 0.01f, 1f);
        Assert.InRange(device.FramesMixed - mixedBefore, 300L * SoundMixer.OutputRate / 30 - 1, 300L * SoundMixer.OutputRate / 30);

        // Steady play allocates in no stretch of frames; on a busy machine the runtime may still be
        // compiling the mixer's faster code during one stretch, so a few stretches are looked at.
        var stretches = new List<(int Bites, long BiteBytes, long MixBytes)>();
        for (var i = 0; i < 5; i++)
        {
            (bites, biteBytes, device.Allocated) = (0, 0L, 0L);
            f.Game.Host.RunFrames(100);
            stretches.Add((bites, biteBytes, device.Allocated));
            if (biteBytes == 0 && device.Allocated == 0) break;
        }
        var last = stretches[^1];
        Assert.True(last.Bites >= 20, $"{last.Bites} bites in 100 frames");
        Assert.True(last.BiteBytes == 0 && last.MixBytes == 0, "every stretch of 100 frames allocated: " + string.Join(", ", stretches));
    }
}
