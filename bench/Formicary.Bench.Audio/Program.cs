using System.Diagnostics;
using Formicary.Content.Build;
using Formicary.Engine.Audio;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;
using Formicary.Game;
using Formicary.Game.Audio;

// What the sound costs a frame: the shipped sounds, the game's pool of thirty effect sources kept
// busy with ant bites and rewards over the music, mixed in the Raylib device's 1024-frame buffers
// and in a 60 fps frame's worth; and the cost of a request with the pool full.
var frames = 20_000;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[++i]); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

var dataDir = Path.Combine(Path.GetTempPath(), "formicary-bench-audio-" + Environment.ProcessId);
Directory.CreateDirectory(dataDir);
try
{
    using var host = new EngineHost(new HeadlessPlatform(1f / 60f));
    Application.PersistentDataPath = dataDir;
    FormicaryGame.Install();
    ContentBuilder.Build().Install(Path.Combine(dataDir, "Resources", "AssetBundles"), Path.Combine(dataDir, "BuiltinResources"));
    Log.Enabled = false;
    var audio = new SceneObject("Audio").AddComponent<AudioManager>();
    host.RunFrame();
    var mixer = SoundMixer.Current;

    // Every source busy: bites, with a reward sound now and then, the music loop under them.
    AudioName[] sounds = { AudioName.name04, AudioName.name04, AudioName.name04, AudioName.name06, AudioName.name01 };
    void KeepBusy(int frame)
    {
        for (var k = 0; k < 3; k++) audio.Play(sounds[(frame + k) % sounds.Length]);
    }

    Console.WriteLine($"{audio.AudioList.Count} effect sources and the music source; output {SoundMixer.OutputRate} Hz stereo");
    foreach (var (label, size) in new[] { ("Raylib buffer (1024 frames)", 1024), ("one 60 fps frame (735 frames)", 735) })
    {
        var buffer = new float[2 * size];
        // Long enough for the runtime to have compiled the mixer's fast code before anything is counted.
        for (var i = 0; i < 5000; i++)
        {
            KeepBusy(i);
            mixer.Mix(buffer);
        }
        var times = new double[frames];
        var voices = 0L;
        var clock = new Stopwatch();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            KeepBusy(i);
            voices += mixer.Playing;
            clock.Restart();
            mixer.Mix(buffer);
            times[i] = clock.Elapsed.TotalMicroseconds;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(times);
        Console.WriteLine($"mix of {label}: {voices / (double)frames:0.0} voices on average, mean {times.Average():0.0} µs, median {times[frames / 2]:0.0} µs, p99 {times[(int)(frames * 0.99)]:0.0} µs; {bytes} bytes allocated (mixing and requests)");
    }

    // A request walks the pool: with every source busy it looks at all thirty.
    var requests = new Stopwatch();
    const int Requests = 200_000;
    requests.Start();
    for (var i = 0; i < Requests; i++) audio.Play(AudioName.name04);
    requests.Stop();
    Console.WriteLine($"a request with the pool full: {requests.Elapsed.TotalMicroseconds * 1000 / Requests:0} ns");
    return 0;
}
finally
{
    try { Directory.Delete(dataDir, recursive: true); }
    catch (IOException) { }
}
