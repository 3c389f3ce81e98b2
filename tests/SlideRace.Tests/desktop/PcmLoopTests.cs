/*
 * Checks PcmLoop, which turns float samples into 16-bit ones and hands them out piece by piece
 * through Fill. Ramp makes a clip, Expected works out by index what should be heard, and Play
 * gathers what Fill gives for a chosen piece size, so a lost or repeated sample shows as a
 * mismatch. Start comes before playing, and Ended tells whether the clip is done. The conversion
 * of single samples is tested apart.
 */
using SlideRace.Desktop;

namespace SlideRace.Tests.Desktop;

// The music reaches the device in whatever pieces its thread asks for: a place lost at the loop's seam is a click or a
// skip every bar, and a clip that does not loop must fall silent, not wrap or read past its end.
public class PcmLoopTests
{
    /// <summary>
    /// Ramp(7) gives 0.01 to 0.07: no two samples are alike, so a slipped position shows, and none
    /// is zero, so none passes for silence.
    /// </summary>
    static float[] Ramp(int n) => Enumerable.Range(0, n).Select(i => (i + 1) / 100f).ToArray();

    /// <summary>
    /// For a clip of 7, place 9 holds sample 2 when looping and 0 when not. The values come from
    /// PcmLoop.Convert itself, so this checks where samples land, not how they are converted.
    /// </summary>
    static short[] Expected(float[] source, int count, bool loop)
    {
        var converted = new short[source.Length];
        PcmLoop.Convert(source, converted);
        return Enumerable.Range(0, count).Select(i => loop || i < source.Length ? converted[i % source.Length] : (short)0).ToArray();
    }

    static short[] Play(PcmLoop pcm, int total, int piece)
    {
        var heard = new short[total];
        // The last piece is cut to what is left: 50 samples in pieces of 23 are asked for as 23,
        // 23 and 4.
        for (int at = 0; at < total; at += piece) pcm.Fill(heard.AsSpan(at, Math.Min(piece, total - at)));
        return heard;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(23)]
    public void ALoopPlaysOnAcrossItsSeamInPiecesOfAnySize(int piece)
    {
        // Against seven samples the pieces are shorter than the clip, exactly one round of it, or
        // longer: the first piece of 23 passes the seam three times within one Fill.
        var source = Ramp(7);
        using var pcm = new PcmLoop(source);
        pcm.Start(looping: true);
        Assert.Equal(Expected(source, 50, loop: true), Play(pcm, 50, piece));
        Assert.False(pcm.Ended);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(30)]
    public void AClipThatDoesNotLoopFallsSilentAtItsEndAndStartsAgainFromTheTop(int piece)
    {
        var source = Ramp(7);
        using var pcm = new PcmLoop(source);
        Assert.True(pcm.Ended);

        pcm.Start(looping: false);
        Assert.False(pcm.Ended);
        Assert.Equal(Expected(source, 30, loop: false), Play(pcm, 30, piece));
        Assert.True(pcm.Ended);

        // Asked again halfway through a replay, it begins at the first sample.
        pcm.Start(looping: false);
        Play(pcm, 3, 3);
        pcm.Start(looping: false);
        Assert.Equal(Expected(source, 10, loop: false), Play(pcm, 10, 10));
    }

    [Fact]
    public void AnEmptyOrFreedClipFillsSilenceWithoutHanging()
    {
        // Fives, so that silence can only come from Fill writing zeros over them.
        var heard = Enumerable.Repeat((short)5, 16).ToArray();
        using (var empty = new PcmLoop(ReadOnlySpan<float>.Empty))
        {
            empty.Start(looping: true);
            empty.Fill(heard);
            Assert.All(heard, s => Assert.Equal(0, s));
            Assert.True(empty.Ended);
        }

        var freed = new PcmLoop(Ramp(4));
        freed.Start(looping: true);
        freed.Dispose();
        // The first Fill left only zeros, so one other value is put in for this Fill to clear.
        heard[3] = 9;
        freed.Fill(heard);
        Assert.All(heard, s => Assert.Equal(0, s));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.5f, -16384)]
    [InlineData(1f, 32767)]
    [InlineData(3f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(-3f, -32768)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    [InlineData(float.NegativeInfinity, -32768)]
    public void ASampleBecomesSixteenBitsClampedAndANonNumberIsSilent(float sample, short expected)
    {
        // 0.5 × 32767 is 16383.5 and must give 16384, so the result is rounded, not cut off. -1
        // gives -32767, and only values further down reach -32768.
        var target = new short[1];
        PcmLoop.Convert(new[] { sample }, target);
        Assert.Equal(expected, target[0]);
    }
}
