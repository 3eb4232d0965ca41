/*
 * Resamples a take by linear interpolation and adds it, scaled by a per-frame level ramp, into the
 * buffer its caller passes. Mixer calls Reset before each use, sets rate and levels, then calls
 * Render once per buffer, with Position and Level carrying over between calls. Once Finished is
 * set, Mixer removes the voice and keeps it for reuse.
 */
namespace Hollowtide.Engine.Audio.Mixing;

/// <summary>One clip sounding in the mixer: where it is in its take, how fast it moves and how loud it is. Reused once it ends.</summary>
internal sealed class MixVoice(int sampleRate)
{
    public int Handle;
    public AudioClip Requested = null!;
    public AudioClip Take = null!;
    public MixBus Bus = null!;
    public readonly Ramp Level = new(0f, sampleRate);
    public long Serial;
    /// <summary>
    /// Take frames per output frame: a 24000 Hz take in a 48000 Hz mix moves 0.5, times any pitch
    /// factor.
    /// </summary>
    public double Rate = 1;
    public double Position;
    public float Volume;
    public float Spread = 1;
    public float Lift = 1;
    public bool Loop;
    public bool Muted;
    public bool Paused;
    public bool Releasing;
    public bool Finished;
    /// <summary>
    /// Merged plays raise this; Mixer.Stop releases the voice only when it falls to zero.
    /// </summary>
    public int Owners = 1;

    /// <summary>Makes the voice ready for a new play, silent and at the start of no take.</summary>
    public void Reset(int handle, AudioClip requested, AudioClip take, MixBus bus, long serial)
    {
        (Handle, Requested, Take, Bus, Serial) = (handle, requested, take, bus, serial);
        Level.Set(0f);
        (Rate, Position, Volume, Spread, Lift, Owners) = (1, 0, 0f, 1f, 1f, 1);
        (Loop, Muted, Paused, Releasing, Finished) = (false, false, false, false, false);
    }

    /// <summary>
    /// Only Volume is clamped, so Spread and Lift can take the result above 1. A change is heard
    /// only once this is handed to Level.
    /// </summary>
    public float TargetLevel => Muted ? 0f : Math.Clamp(Volume, 0f, 1f) * Spread * Lift;

    /// <summary>Adds this voice into interleaved stereo <paramref name="output"/>.</summary>
    public void Render(Span<float> output)
    {
        // A paused voice's Level stands still too, so Mixer.Release finishes it directly instead
        // of waiting for the fade.
        if (Paused || Finished)
        {
            return;
        }

        var samples = Take.Samples;
        var frames = Take.SampleFrames;
        if (frames == 0)
        {
            Finished = true;
            return;
        }

        var stereo = Take.Channels == 2;
        for (var i = 0; i + 1 < output.Length; i += 2)
        {
            var gain = Level.Next();
            if (Releasing && gain <= 0f)
            {
                Finished = true;
                return;
            }

            var index = (int)Position;
            var frac = (float)(Position - index);
            // A loop's last frame blends into frame 0; a one-shot's (-1) blends into silence.
            var next = index + 1 < frames ? index + 1 : (Loop ? 0 : -1);
            if (stereo)
            {
                var l0 = samples[index * 2];
                var r0 = samples[(index * 2) + 1];
                var l1 = next >= 0 ? samples[next * 2] : 0f;
                var r1 = next >= 0 ? samples[(next * 2) + 1] : 0f;
                output[i] += (l0 + ((l1 - l0) * frac)) * gain;
                output[i + 1] += (r0 + ((r1 - r0) * frac)) * gain;
            }
            else
            {
                var s0 = samples[index];
                var s1 = next >= 0 ? samples[next] : 0f;
                var s = (s0 + ((s1 - s0) * frac)) * gain;
                output[i] += s;
                output[i + 1] += s;
            }

            Position += Rate;
            if (Position >= frames)
            {
                if (!Loop)
                {
                    Finished = true;
                    return;
                }

                // Keeping the overshoot holds the loop in time: 100.5 of 100 frames resumes at
                // 0.5.
                Position -= frames;
            }
        }
    }
}
