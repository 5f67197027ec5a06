using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Hosting;

/// <summary>What every host sets up, windowed or not, so the same scene files load everywhere.</summary>
public static class PlatformSetup
{
    /// <summary>
    /// Teaches the content library the named kinds of the platform (sprites, and sounds from the recipes the
    /// program gives <see cref="SoundSynth"/>) and gives the runtime
    /// services every host shares: the sound desk (with no output until a host gives it one) and a
    /// 1280 x 720 virtual screen that a window host replaces with its own.
    /// </summary>
    public static void RegisterContentKinds(Runtime runtime)
    {
        runtime.Content.RegisterKind(name => Sprite.Load(runtime.Content, name));
        SoundSynth.Of(runtime);
        SoundDesk.Of(runtime);
        if (runtime.GetService<IScreen>() is null) runtime.SetService<IScreen>(new VirtualScreen());
    }
}
