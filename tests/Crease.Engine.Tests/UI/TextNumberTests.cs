/*
 * Checks that a text label can show an integer without building a string, through SetNumber and
 * Characters, while Content still gives the same digits as a string. The version counter and the
 * allocation count are tested too, since a counter updated each frame depends on both.
 */
using Crease.Engine.UI;

namespace Crease.Engine.Tests.UI;

public class TextNumberTests
{
    /// <summary>
    /// Characters is read on both sides of Content, because building the string must not disturb
    /// the digits. int.MinValue is included since its negation does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(1234, "1234")]
    [InlineData(-56, "-56")]
    [InlineData(int.MinValue, "-2147483648")]
    [InlineData(int.MaxValue, "2147483647")]
    public void ANumberShowsItsDigitsAndReadsBackAsTheSameString(int value, string expected)
    {
        Text text = UIFactory.CreateText(new UIFixture().Root, "counter", "label");
        text.SetNumber(value);
        Assert.Equal(expected, text.Characters.ToString());
        Assert.Equal(expected, text.Content);
        Assert.Equal(expected, text.Characters.ToString());
    }

    // The renderer redoes a layout when the version moves: it must move on every change, and only then.
    [Fact]
    public void TheVersionMovesExactlyWhenTheCharactersMayChange()
    {
        Text text = UIFactory.CreateText(new UIFixture().Root, "counter", "12");
        int v = text.Version;
        text.SetNumber(12);
        // The left argument is evaluated before the assignment, so this compares the old version
        // with the new one and then keeps the new one. The version moves here even though the
        // characters were already "12".
        Assert.NotEqual(v, v = text.Version);
        text.SetNumber(12);
        _ = text.Content;
        text.SetNumber(12);
        Assert.Equal(v, text.Version);

        // A string written over the number, then the same number again: the number must come back.
        text.Content = "gone";
        Assert.NotEqual(v, v = text.Version);
        text.SetNumber(12);
        Assert.NotEqual(v, text.Version);
        Assert.Equal("12", text.Characters.ToString());
    }

    /// <summary>
    /// The first number is set before measuring, so one-time setup is not counted. The summed
    /// lengths prove that the digits were produced: 300 to 999 gives 700 numbers of three digits,
    /// 1000 to 4999 gives 4000 of four.
    /// </summary>
    [Fact]
    public void ACounterChangingEveryFrameAllocatesNothing()
    {
        Text text = UIFactory.CreateText(new UIFixture().Root, "counter", string.Empty);
        text.SetNumber(1);
        int length = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 300; i < 5000; i++)
        {
            text.SetNumber(i);
            length += text.Characters.Length;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((700 * 3) + (4000 * 4), length);
    }
}
