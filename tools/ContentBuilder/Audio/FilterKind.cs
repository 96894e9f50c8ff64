/*
 * Selects which Biquad response Dsp.Filter sets up for a buffer.
 */
namespace ContentBuilder.Audio;

internal enum FilterKind
{
    Lowpass,
    Highpass,
    Bandpass,
}
