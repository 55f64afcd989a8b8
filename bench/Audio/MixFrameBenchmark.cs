#if !BASELINE_TREE
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Audio;

/// <summary>
/// The sound of one frame at 60 frames a second: the battle loop plus a shot and a hit started
/// every sixth frame (ten letters a second), mixed and limited. What a battle frame pays for sound.
/// </summary>
[MemoryDiagnoser]
public class MixFrameBenchmark
{
    private const int FrameSamples = AudioMixer.SampleRate / 60;

    private readonly float[] _buffer = new float[FrameSamples];
    private AudioMixer _mixer = null!;
    private SoundClip _shot = null!;
    private SoundClip _hit = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _mixer = new AudioMixer();
        _mixer.StartMusic(GameSoundBank.Clips.First(c => c.Name == GameSounds.BattleLoop), 0);
        _shot = GameSoundBank.Clips.First(c => c.Name == GameSounds.Shot);
        _hit = GameSoundBank.Clips.First(c => c.Name == GameSounds.LetterHit);
    }

    [Benchmark]
    public void MixFrame()
    {
        if (++_frame % 6 == 0)
        {
            _mixer.Play(_shot);
            _mixer.Play(_hit);
        }
        _mixer.Render(_buffer);
    }
}
#endif
