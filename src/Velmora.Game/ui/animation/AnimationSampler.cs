using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Holds a model in one pose of a clip: the clip frozen at a point of its length.</summary>
public static class AnimationSampler
{
    sealed class Last
    {
        public Animation? animation;
        public string? clipName;
        public AnimationState? state;
    }

    static readonly RunLocal<Last> s_last = new(() => new Last());

    /// <summary>
    /// Freezes <paramref name="clipName"/> at <paramref name="normalizedTime"/> (0 start, 1 end) of its
    /// length and plays it, so the model holds that pose. False when the clip is not on the model.
    /// </summary>
    public static bool SampleAt(Animation animation, string clipName, float normalizedTime)
    {
        var last = s_last.Value;
        // The state of the last clip asked for is kept: scrubbing one clip looks it up once.
        if (!ReferenceEquals(last.animation, animation) || last.clipName != clipName || last.state is null)
        {
            last.animation = animation;
            last.clipName = clipName;
            last.state = animation[clipName];
        }
        var state = last.state;
        if (state is null) return false;
        // Playing a stopped clip starts it from the top, so the pose is set after.
        animation.Play(clipName);
        state.speed = 0f;
        state.time = normalizedTime * state.length;
        return true;
    }
}
