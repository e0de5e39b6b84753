/*
 * Set turns a cutoff and Q into coefficients, and Process then filters samples one by one, in
 * order; until Set runs, the coefficients are zero and so is the output.
 */
namespace Engine.Audio;

/// <summary>A second-order filter section (the audio-EQ cookbook's low, high and band pass).</summary>
internal struct Biquad
{
    private double b0, b1, b2, a1, a2;
    /// <summary>
    /// Carried between samples and untouched by Set, so retuning continues the same signal; a
    /// copied struct carries its own.
    /// </summary>
    private double z1, z2;

    public enum Kind
    {
        LowPass,
        HighPass,
        BandPass,
    }

    public void Set(Kind kind, float hz, float q, int sampleRate)
    {
        // Stays below half the sample rate (at most 21609 Hz at 44100), keeping the sine, and so
        // alpha, positive.
        double f = Math.Clamp(hz, 1f, sampleRate * 0.49f);
        double w0 = 2.0 * Math.PI * f / sampleRate;
        double cos = Math.Cos(w0);
        double alpha = Math.Sin(w0) / (2.0 * Math.Max(q, 0.05f));
        double n0, n1, n2;
        switch (kind)
        {
            case Kind.HighPass:
                n0 = (1 + cos) / 2;
                n1 = -(1 + cos);
                n2 = n0;
                break;
            case Kind.BandPass:
                n0 = alpha;
                n1 = 0;
                n2 = -alpha;
                break;
            default:
                n0 = (1 - cos) / 2;
                n1 = 1 - cos;
                n2 = n0;
                break;
        }

        double a0 = 1 + alpha;
        b0 = n0 / a0;
        b1 = n1 / a0;
        b2 = n2 / a0;
        a1 = -2 * cos / a0;
        a2 = (1 - alpha) / a0;
    }

    public float Process(float x)
    {
        double y = (b0 * x) + z1;
        // Needs the previous z2, so it must run before z2 is overwritten.
        z1 = (b1 * x) - (a1 * y) + z2;
        z2 = (b2 * x) - (a2 * y);
        return (float)y;
    }
}
