/*
 * Filters a signal one sample at a time, computing each output from the current input and the last
 * two inputs and outputs. The factories and Set methods derive coefficients through Prepare and
 * Set; Process then runs once per sample, in order. Retuning replaces the coefficients but keeps
 * the history, so a sweep carries on smoothly. As a mutable struct, a copy has its own history.
 */
namespace Pyramid.Desktop.Audio;

/// <summary>A second-order filter (the audio cookbook's low-, high- and band-pass), retunable per sample for sweeps.</summary>
internal struct Biquad
{
    private double b0, b1, b2, a1, a2;
    private double x1, x2, y1, y2;

    public static Biquad LowPass(double frequency, double q, int sampleRate)
    {
        var filter = default(Biquad);
        filter.SetLowPass(frequency, q, sampleRate);
        return filter;
    }

    public static Biquad HighPass(double frequency, double q, int sampleRate)
    {
        var filter = default(Biquad);
        filter.SetHighPass(frequency, q, sampleRate);
        return filter;
    }

    public static Biquad BandPass(double frequency, double q, int sampleRate)
    {
        var filter = default(Biquad);
        filter.SetBandPass(frequency, q, sampleRate);
        return filter;
    }

    public void SetLowPass(double frequency, double q, int sampleRate)
    {
        var (cos, alpha) = Prepare(frequency, q, sampleRate);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(double frequency, double q, int sampleRate)
    {
        var (cos, alpha) = Prepare(frequency, q, sampleRate);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB peak gain.</summary>
    public void SetBandPass(double frequency, double q, int sampleRate)
    {
        var (cos, alpha) = Prepare(frequency, q, sampleRate);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public float Process(float input)
    {
        var output = (b0 * input) + (b1 * x1) + (b2 * x2) - (a1 * y1) - (a2 * y2);
        // The older slot is filled first, or x1 would be lost. History stays in double; only the
        // returned value is rounded to float.
        x2 = x1;
        x1 = input;
        y2 = y1;
        y1 = output;
        return (float)output;
    }

    private static (double Cos, double Alpha) Prepare(double frequency, double q, int sampleRate)
    {
        // Stays below half the sample rate, where the sine reaches zero: at 44100 Hz, 30000
        // becomes 19845.
        var nyquistSafe = Math.Clamp(frequency, 10, sampleRate * 0.45);
        var omega = 2 * Math.PI * nyquistSafe / sampleRate;
        return (Math.Cos(omega), Math.Sin(omega) / (2 * q));
    }

    private void Set(double nb0, double nb1, double nb2, double na0, double na1, double na2)
    {
        // Dividing by na0 scales the output's own coefficient to 1, so Process needs no a0 term.
        b0 = nb0 / na0;
        b1 = nb1 / na0;
        b2 = nb2 / na0;
        a1 = na1 / na0;
        a2 = na2 / na0;
    }
}
