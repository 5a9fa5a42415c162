using System.Runtime.InteropServices;

namespace Formicary.Bench.Game;

/// <summary>Processor time spent so far, in milliseconds: a busy machine stretches a frame's wall time, not these.</summary>
static partial class ProcessorTime
{
    const int ProcessClock = 2;
    const int ThreadClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static double Thread() => Read(ThreadClock);

    public static double Process() => Read(ProcessClock);

    static double Read(int clock) => ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
}
