using AvenueRunner.Game.Ads;

namespace AvenueRunner.Game.Tests;

public class AdsMessageLineTests
{
    [Fact]
    public void Reasons_taking_turns_keep_their_lines_and_a_fifth_reason_makes_room()
    {
        var line = new MessageLine("failed: ");
        string noFill = line.For("no fill"), disabled = line.For("ads disabled");
        Assert.Equal("failed: no fill", noFill);
        Assert.Equal("failed: ads disabled", disabled);
        // The same strings while the two reasons alternate: nothing made per failure.
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(noFill, line.For("no fill"));
            Assert.Same(disabled, line.For(new string("ads disabled".AsSpan())));
        }

        // Four more reasons push the oldest out; asked for again, it is made anew with the same text.
        foreach (var other in new[] { "a", "b", "c", "d" }) Assert.Equal("failed: " + other, line.For(other));
        var again = line.For("no fill");
        Assert.Equal("failed: no fill", again);
        Assert.NotSame(noFill, again);
    }
}
