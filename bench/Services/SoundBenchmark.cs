/*
 * Compares a frame that starts many sounds with the same frame without them. Both setups go
 * through Build, which makes the world, registers four effects and creates the sound manager, so
 * the benchmarks differ only in the update hook that SetupWithSound adds. That hook runs inside
 * World.Step and makes the plays.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brask.Game.Services;
using Brask.Game.Services.Sound;
using Platform.Engine;
using Platform.Engine.Audio;

namespace Brask.Bench.Services;

/// <summary>
/// 200 one-shot plays per frame over 32-source pools (shared and unique, interrupting when full), beside the bare
/// frame loop of the same world (the baseline). One operation is one frame.
/// </summary>
[BenchmarkCategory("sound")]
public class SoundBenchmark
{
    private const int PlaysPerFrame = 200;

    private World _world = null!;
    private SoundManagerImplementation _manager = null!;
    private IDisposable? _hook;
    private int _plays;

    [GlobalSetup(Target = nameof(FrameWithSound))]
    public void SetupWithSound()
    {
        var effects = Build();
        _hook = _world.Hooks.Add(FramePhase.Update, () =>
        {
            for (var i = 0; i < PlaysPerFrame; i++)
            {
                // The running count rotates the four effects, 50 plays each per frame, and spreads
                // the positions: play 199 uses effect 3 at x 49, z 19.
                effects[_plays % effects.Length].Play(new Vector3(_plays % 50, 0, _plays % 30));
                _plays++;
            }
        });
        FrameWithSound();
        // Holds only if the hook ran exactly once in the step and _plays started at zero.
        if (_plays != PlaysPerFrame) throw new InvalidOperationException($"a frame made {_plays} plays, not {PlaysPerFrame}");
    }

    [GlobalSetup(Target = nameof(BareFrame))]
    public void SetupBare() => Build();

    [GlobalCleanup]
    public void Cleanup()
    {
        // The hook is null after SetupBare. It goes first, so that nothing can play through a
        // manager that has shut down.
        _hook?.Dispose();
        _manager.Shutdown();
        _world.Dispose();
    }

    [Benchmark(Description = "frame with 200 plays, 32-source pools")]
    public void FrameWithSound() => _world.Step(1.0 / 60);

    [Benchmark(Baseline = true, Description = "bare frame loop")]
    public void BareFrame() => _world.Step(1.0 / 60);

    private ISoundEffect[] Build()
    {
        _world = new World();
        var data = new SoundManagerConfigurationData();
        data.SharedPoolSettings.Add(new PoolSettings { ID = "Default", Size = 32 });
        _world.Resources.Register("Conf/SoundManager/Config", data);
        var ids = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            var id = "fx" + i;
            var c = new SampleEffectConfiguration(id);
            c.tags.Add("sound");
            c.clip.clips = [new AudioClipWrapper { assetPath = $"Assets/Resources/Clips/{id}.wav" }];
            // fx0 and fx2 get their own 32 sources, fewer than their 50 plays a frame; fx1 and fx3
            // do not.
            c.concurrencySettings.useUniquePool = i % 2 == 0;
            c.concurrencySettings.uniquePoolSize = 32;
            c.pitch = new RandomFloatValue { isRandom = true, minValue = 0.9f, maxValue = 1.1f };
            // The key is the clip's assetPath without "Assets/Resources/" and the extension, so
            // change the two together. Half a second of silence outlasts many frames.
            _world.Resources.Register($"Clips/{id}", AudioClip.CreateSilent(id, 0.5f));
            _world.Resources.Register("Effects/" + id, c);
            data.Map.Add(new IDtoAssetPath(id, $"Assets/Resources/Effects/{id}.asset"));
            ids.Add(id);
        }
        var loader = new ResourceLoader();
        _manager = new SoundManagerImplementation(new SoundManagerConfiguration(SoundManagerConfiguration.DATA_ASSET_PATH, loader), loader);
        var effects = ids.Select(id => _manager.GetEffect(id)!).ToArray();
        // Steps once before any hook exists, so this frame adds nothing to _plays.
        _world.Step(1.0 / 60);
        return effects;
    }
}
