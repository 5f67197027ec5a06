using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Sound;

/// <summary>
/// Chooses the music from the scenes on show: the title's march, the mission theme on the battlefield (its
/// second layer rising as enemies come near the tank), a sting when a stage is won or lost. While anything
/// covers the game (the pause menu, an advertisement) the music is lowered.
/// </summary>
public sealed class MusicDirector
{
    /// <summary>How far the music goes down under a cover.</summary>
    public const float Lowered = 0.3f;

    /// <summary>Within this distance of the tank an enemy brings the tense layer in fully; beyond <see cref="CalmDistance"/> not at all.</summary>
    public const float TenseDistance = 14f;
    public const float CalmDistance = 40f;

    private enum Mood { Silence, Title, Mission, Won, Lost }

    private readonly Runtime _runtime;
    private readonly Dictionary<string, Task<SoundClip>> _made = new();
    private readonly List<SceneObject> _enemies = new();
    private MusicTrack? _title, _calm, _tension;
    private Mood _mood;
    private float _danger;
    private int _frame;

    private MusicDirector(Runtime runtime) => _runtime = runtime;

    // Sounds take a moment to make, the themes most: once someone can hear them, all are made ahead on the
    // pool while the boot screen shows, so neither the title nor the first stage waits for its sounds.
    private bool Heard()
    {
        if (_runtime.GetService<IAudio>() is not SoundDesk { Output: not null }) return false;
        if (_made.Count > 0) return true;
        var synth = SoundSynth.Of(_runtime);
        foreach (var name in synth.Names)
            _made[name] = Task.Run(() => synth.Make(name));
        return true;
    }

    public static void Attach(Runtime runtime)
    {
        var director = new MusicDirector(runtime);
        runtime.SetService(director);
        runtime.AddTicker(director.Tick);
    }

    private SoundClip Clip(string name) => _made[name].GetAwaiter().GetResult();

    private void Tick()
    {
        if (!Heard()) return;
        var audio = _runtime.Service<IAudio>();
        float dt = _runtime.Clock.FrameTime;
        AudioMix.Of(_runtime).MusicLowered = _runtime.Hold.IsHeld ? Lowered : 1f;
        var mood = Current();
        if (mood != _mood) Turn(audio, mood);
        if (_mood == Mood.Mission && _frame++ % 10 == 0) _danger = Danger();
        if (_calm is not null && _tension is not null && _mood == Mood.Mission)
        {
            _calm.Target = 0.4f - 0.15f * _danger;
            _tension.Target = 0.6f * _danger;
        }
        _title?.Follow(audio, dt);
        _calm?.Follow(audio, dt);
        _tension?.Follow(audio, dt);
    }

    private Mood Current()
    {
        bool main = false, title = false;
        foreach (var scene in _runtime.Scenes.Loaded)
            switch (scene.Name)
            {
                case "GameOver": return Mood.Lost;
                case "Stage_Clear" or "Ending": return Mood.Won;
                case "Main": main = true; break;
                case "Title": title = true; break;
            }
        return main ? Mood.Mission : title ? Mood.Title : Mood.Silence;
    }

    private void Turn(IAudio audio, Mood mood)
    {
        _mood = mood;
        if (mood == Mood.Won) audio.Play(Clip("sting_victory"), 0.9f, SoundBus.Music);
        if (mood == Mood.Lost) audio.Play(Clip("sting_defeat"), 0.9f, SoundBus.Music);
        _title ??= mood == Mood.Title ? new MusicTrack(Clip("music_title"), 0.8f) : null;
        if (mood == Mood.Mission && _calm is null)
        {
            _calm = new MusicTrack(Clip("music_mission"), 1.5f);
            _tension = new MusicTrack(Clip("music_mission_tension"), 2f);
        }
        if (_title is not null) _title.Target = mood == Mood.Title ? 0.6f : 0f;
        if (mood != Mood.Mission && _calm is not null && _tension is not null) _calm.Target = _tension.Target = 0f;
    }

    /// <summary>0 with no enemy near the tank, rising to 1 as the nearest comes within reach.</summary>
    private float Danger()
    {
        if (_runtime.Find("Tank") is not { } tank) return 0f;
        float nearest = float.MaxValue;
        foreach (var tag in (ReadOnlySpan<string>)["Enemy", "Enemy_Def"])
        {
            _enemies.Clear();
            _runtime.FindAllWithTag(tag, _enemies);
            foreach (var e in _enemies) nearest = MathF.Min(nearest, System.Numerics.Vector3.Distance(e.Position, tank.Position));
        }
        return Math.Clamp((CalmDistance - nearest) / (CalmDistance - TenseDistance), 0f, 1f);
    }
}
