using Splinerush.Engine.Tweening;

namespace Splinerush.Engine.Audio;

/// <summary>Tween shortcuts for audio sources (music fades); the source is the tween's target.</summary>
public static class AudioTweens
{
    public static Tweener<float> TweenVolume(this AudioSource source, float end, float duration)
        => Tween.To(() => source.volume, v => source.volume = v, end, duration).SetTarget(source);
}
