using System.Globalization;
using CheckpointRush.Game.UI.Common;

namespace CheckpointRush.Game.Tests.UI.Common;

public sealed class StrUtilTests
{
    [Fact]
    public void Every_form_replaces_the_placeholders_in_order()
    {
        Assert.Equal("7/10", StrUtil.Format("{0}/{1}", 7, 10));
        Assert.Equal("+30", StrUtil.Format("+{0}", 30));
        Assert.Equal("a-b-c", StrUtil.Format("{0}-{1}-{2}", "a", "b", "c"));
        Assert.Equal("4 3 2 1", StrUtil.Format("{3} {2} {1} {0}", new object?[] { 1, 2, 3, 4 }));
        Assert.Equal("Best: 120", StrUtil.Format("Best: {0}", new[] { "120" }));
    }

    [Fact]
    public void The_shared_builder_starts_empty_for_each_call()
    {
        var long_ = StrUtil.Format("{0}", new string('x', 5000)); // past the builder's first capacity
        var short_ = StrUtil.Format("{0}", "y");

        Assert.Equal(5000, long_.Length);
        Assert.Equal("y", short_);
    }

    [Fact]
    public void Numbers_are_formatted_the_same_whatever_the_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("1.5 1,234", StrUtil.Format("{0} {1:N0}", 1.5, 1234));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(7, "7")]
    [InlineData(0, "0")]
    [InlineData(-12, "-12")]
    [InlineData(int.MaxValue, "2147483647")]
    public void To_str_is_made_once_per_number(int number, string text)
    {
        var first = StrUtil.ToStr(number);

        Assert.Equal(text, first);
        Assert.Same(first, StrUtil.ToStr(number));
    }

    [Theory]
    [InlineData(65.4f, "65'40")]
    [InlineData(5.25f, "05'25")]
    [InlineData(9.996f, "10'00")]    // hundredths that round up to 100 carry into the seconds
    [InlineData(59.999f, "60'00")]
    [InlineData(99.996f, "100'00")]  // and past the made-once range
    [InlineData(10f, "10'00")]
    [InlineData(0.004f, "00'00")]
    [InlineData(0.006f, "00'01")]
    [InlineData(-0f, "00'00")]       // zero, and no "-00'00" when a clock lands on negative zero
    [InlineData(-0.5f, "00'00")]     // nor a negative time when a frame overshoots the end
    [InlineData(float.NaN, "00'00")]
    [InlineData(123.45f, "123'45")]  // past the made-once range, still whole seconds first
    public void ToSecMSShowsWholeSecondsThenHundredths(float seconds, string text) => Assert.Equal(text, StrUtil.ToSecMS(seconds));

    [Fact]
    public void ToSecMS_makes_each_shown_time_once()
    {
        Assert.Same(StrUtil.ToSecMS(7.31f), StrUtil.ToSecMS(7.312f));
        Assert.NotSame(StrUtil.ToSecMS(7.31f), StrUtil.ToSecMS(7.32f));
        Assert.Same(StrUtil.ToSecMS(9.996f), StrUtil.ToSecMS(10f)); // a carried second is the same shown time
    }
}
