using System.Numerics;
using Brask.Game.Services;
using Brask.Game.Services.Sound;
using Platform.Engine;
using Platform.Engine.Audio;

namespace Brask.Bench.Services;

/// <summary>
/// 200 one-shot plays per frame over 32-source pools (shared and unique, interrupting when full) for 1,000 frames,
/// beside the bare frame loop of the same world. Printed as microseconds per frame.
/// </summary>
public sealed class SoundBenchmark : IBenchmark
{
    private const int Frames = 1_000;
    private const int PlaysPerFrame = 200;

    public string Name => "sound";

    public void Run()
    {
        using var world = new World();
        var data = new SoundManagerConfigurationData();
        data.SharedPoolSettings.Add(new PoolSettings { ID = "Default", Size = 32 });
        world.Resources.Register("Conf/SoundManager/Config", data);
        var ids = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            var id = "fx" + i;
            var c = new SampleEffectConfiguration(id);
            c.tags.Add("sound");
            c.clip.clips = [new AudioClipWrapper { assetPath = $"Assets/Resources/Clips/{id}.wav" }];
            c.concurrencySettings.useUniquePool = i % 2 == 0;
            c.concurrencySettings.uniquePoolSize = 32;
            c.pitch = new RandomFloatValue { isRandom = true, minValue = 0.9f, maxValue = 1.1f };
            world.Resources.Register($"Clips/{id}", AudioClip.CreateSilent(id, 0.5f));
            world.Resources.Register("Effects/" + id, c);
            data.Map.Add(new IDtoAssetPath(id, $"Assets/Resources/Effects/{id}.asset"));
            ids.Add(id);
        }
        var loader = new ResourceLoader();
        var manager = new SoundManagerImplementation(new SoundManagerConfiguration(SoundManagerConfiguration.DATA_ASSET_PATH, loader), loader);
        var effects = ids.Select(id => manager.GetEffect(id)!).ToArray();
        world.Step(1.0 / 60);

        var bare = Measure.MedianMs(() => world.Step(Frames, 1.0 / 60), repeats: 5, warmups: 1);
        var n = 0;
        using var hook = world.Hooks.Add(FramePhase.Update, () =>
        {
            for (var i = 0; i < PlaysPerFrame; i++)
            {
                effects[n % effects.Length].Play(new Vector3(n % 50, 0, n % 30));
                n++;
            }
        });
        var withSound = Measure.MedianMs(() => world.Step(Frames, 1.0 / 60), repeats: 5, warmups: 1);
        Measure.Report($"frame with {PlaysPerFrame} plays, 32-source pools", $"{withSound * 1000 / Frames:F1} µs/frame");
        Measure.Report("bare frame loop", $"{bare * 1000 / Frames:F1} µs/frame");
        Measure.Report("sound cost", $"{(withSound - bare) * 1000 / Frames:F1} µs/frame ({(withSound - bare) * 1000 / Frames / PlaysPerFrame:F2} µs/play)");
        manager.Shutdown();
    }
}
