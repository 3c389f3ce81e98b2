/*
 * Checks two static text helpers: one caps a name at twenty UTF-16 units without leaving half a
 * surrogate pair, the other shortens an amount with a K, M or B suffix. The tests share no state
 * and need no game host, since a value goes in and the returned text is compared.
 */
using SlideRace.Profile;

namespace SlideRace.Tests.Profile;

/// <summary>Names cut for display and amounts in short form.</summary>
public sealed class FormatterTests
{
    [Theory]
    [InlineData("", "")]
    [InlineData("Sam", "Sam")]
    [InlineData("Exactly Twenty Chars", "Exactly Twenty Chars")]
    [InlineData("Twenty One Characters", "Twenty One Character")]
    [InlineData("A Name Of Twenty-Five Chr", "A Name Of Twenty-Fiv")]
    public void NamesLongerThanTwentyUnitsAreCutToTwenty(string name, string shown)
    {
        Assert.Equal(shown, Formatter.FormatName(name));
        Assert.True(Formatter.FormatName(name).Length <= Formatter.NAME_MAX_LENGTH);
    }

    [Fact]
    public void ACutThatWouldSplitASurrogatePairStopsBeforeIt()
    {
        // The 20th unit is the high half of the emoji.
        string name = new string('a', 19) + "\U0001F600" + "bc";

        Assert.Equal(new string('a', 19), Formatter.FormatName(name));
    }

    [Fact]
    public void APairThatEndsOnTheTwentiethUnitIsKeptWhole()
    {
        // Eighteen letters and the emoji's two halves fill exactly twenty units, so the cut falls
        // behind the pair and takes away just "bc".
        string name = new string('a', 18) + "\U0001F600" + "bc";

        Assert.Equal(new string('a', 18) + "\U0001F600", Formatter.FormatName(name));
    }

    [Theory]
    [InlineData(9999f, "9999")]
    [InlineData(-9999f, "-9999")]
    [InlineData(10000f, "10K")]
    [InlineData(10050f, "10.1K")]
    [InlineData(-20000f, "-20K")]
    [InlineData(999999f, "1000K")]
    [InlineData(1000000f, "1M")]
    [InlineData(1005000f, "1.01M")]
    [InlineData(1500000f, "1.5M")]
    [InlineData(1000000000f, "1000M")]
    [InlineData(2500000000f, "2.5B")]
    [InlineData(-2500000000f, "-2.5B")]
    [InlineData(12.5f, "12.5")]
    [InlineData(1234.5678f, "1234.568")]
    [InlineData(0f, "0")]
    public void CashIsShortenedByThresholdWithAtMostSevenSignificantDigits(float amount, string text)
    {
        // The suffix is chosen before rounding: 999999 is below a million, so it is divided by a
        // thousand and 999.999 rounds up to 1000K instead of turning into 1M.
        Assert.Equal(text, Formatter.FormatCash(amount));
    }
}
