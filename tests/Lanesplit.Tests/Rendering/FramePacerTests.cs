using Lanesplit.Engine.Raylib;

namespace Lanesplit.Tests.Rendering;

public sealed class FramePacerTests
{
    [Fact]
    public void Frames_keep_the_beat_an_overrun_is_made_up_and_a_long_stall_starts_afresh()
    {
        var pacer = new FramePacer();

        // (time the frame's work ends, expected wait) with a period of 10: the beat falls at 110, 120, 130, ...
        (long Now, long Wait)[] frames =
        [
            (100, 0),   // the first frame sets the beat
            (104, 6),   // short frame: waits up to 110
            (123, 0),   // overran its beat at 120 by 3: no wait
            (127, 3),   // and the next one has only up to 130
            (131, 9),   // on time again: up to 140
            (175, 0),   // a stall of more than a period: the beat starts again from 175
            (180, 5),   // so the next beat is 185
        ];
        foreach (var (now, wait) in frames)
        {
            Assert.Equal((now, wait), (now, pacer.Next(now, 10)));
        }

        // No cap: never a wait, and a cap set again starts a new beat.
        Assert.Equal(0, pacer.Next(200, 0));
        Assert.Equal(0, pacer.Next(201, 10));
        Assert.Equal(9, pacer.Next(202, 10));
    }
}
