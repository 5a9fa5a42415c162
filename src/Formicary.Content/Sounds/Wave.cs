using System.Runtime.CompilerServices;

namespace Formicary.Content.Sounds;

/// <summary>
/// The curves the sounds are made of. The sine and the decay are read from tables, so a loop of many
/// voices stays cheap to render; their error is far below what 16 bits can hold.
/// </summary>
public static class Wave
{
    const int TableSize = 4096;
    // The decay table reaches e^-DecayRange (-139 dB); beyond it a decay is silence.
    const double DecayRange = 16;
    static readonly double[] sine = Table(i => Math.Sin(2.0 * Math.PI * i / TableSize));
    static readonly double[] decay = Table(i => Math.Exp(-DecayRange * i / TableSize));

    /// <summary>The sine of a phase given in whole cycles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Sine(double cycles)
    {
        var x = (cycles - Math.Floor(cycles)) * TableSize;
        var i = (int)x;
        return sine[i] + (sine[i + 1] - sine[i]) * (x - i);
    }

    /// <summary>e^-x for x of 0 or more: how much of a sound is left after x of its decay times.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Decay(double x)
    {
        if (x >= DecayRange) return 0;
        var at = Math.Max(x, 0) * (TableSize / DecayRange);
        var i = (int)at;
        return decay[i] + (decay[i + 1] - decay[i]) * (at - i);
    }

    /// <summary>The frequency of a note by its MIDI number (69 is A4, 440 Hz).</summary>
    public static double Hz(int note) => 440.0 * Math.Pow(2.0, (note - 69) / 12.0);

    static double[] Table(Func<int, double> value)
    {
        // One entry past the end, so the interpolation never runs off the table.
        var table = new double[TableSize + 1];
        for (var i = 0; i <= TableSize; i++) table[i] = value(i);
        return table;
    }
}
