using Engine.Core;
using Game.Core.Sound;

namespace Game.Ui;

/// <summary>Something that plays the UI's one-shot sound effects in place of the sound manager (a test's recorder).</summary>
public interface IUiSoundPlayer
{
    void PlayOneShot(SoundEffect effect);
}

/// <summary>
/// Where the UI's sounds go: an <see cref="IUiSoundPlayer"/> service of the caller's loop when there is
/// one, else the sound manager of that loop; silent when neither exists.
/// </summary>
public static class UiSound
{
    public static void PlayOneShot(Component source, SoundEffect effect)
    {
        var loop = source.Node?.Loop;
        if (loop == null) return;
        if (loop.GetService<IUiSoundPlayer>() is { } player) player.PlayOneShot(effect);
        else if (SoundManager.Instance is { IsRemoved: false } sound && sound.Node.Loop == loop) sound.PlayOneShot(effect);
    }
}
