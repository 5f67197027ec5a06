using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Game.Sound;

/// <summary>Wind over the battlefield while "Main" is on show, heard where the camera is, so it stops with the world.</summary>
public sealed class FieldWind
{
    private const float Volume = 0.08f;
    private readonly Runtime _runtime;
    private SoundLoop? _loop;

    private FieldWind(Runtime runtime) => _runtime = runtime;

    public static void Attach(Runtime runtime) => runtime.AddTicker(new FieldWind(runtime).Tick);

    private void Tick()
    {
        bool field = false;
        foreach (var scene in _runtime.Scenes.Loaded) field |= scene.Name == "Main";
        if (!field || Camera.Main(_runtime) is not { } eye)
        {
            _loop?.Stop();
            _loop = null;
            return;
        }
        _loop ??= _runtime.Service<IAudio>().Loop(_runtime.Content.Load<SoundClip>("wind"));
        _loop.Volume = Volume;
        _loop.At = eye.Owner.Position;
    }
}
