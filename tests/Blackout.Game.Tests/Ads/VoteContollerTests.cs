/*
 * Checks the percentages drawn at start and how votes shift them, along with the labels that
 * display them.
 */
namespace Blackout.Game.Tests.Ads;

public sealed class VoteContollerTests : AdsFixture
{
    [Fact]
    public void A_start_draws_values_that_sum_to_a_hundred()
    {
        for (var run = 0; run < 20; run++)
        {
            var (_, votes) = Facade();
            var p = votes.ItemProcents;
            Assert.InRange(p[0], 5, 13);
            Assert.InRange(p[1], 32, 40);
            // The third value is the remainder, from 47 (13 and 40) to 63 (5 and 32).
            Assert.Equal(100, p.Sum());
            Assert.Equal(p.Select(v => v + "%"), votes.Items.Select(l => l.Text));
        }
    }

    [Fact]
    public void Votes_are_unbounded_and_extra_entries_keep_their_values()
    {
        var (_, votes) = Facade([0, 0, 0, 7]);
        var start0 = votes.ItemProcents[0];
        // Each vote takes 1 from item 0: starting at 5, seven votes leave -2.
        for (var i = 0; i < start0 + 2; i++) votes.ChangeProcent(2);
        Assert.Equal(-2, votes.ItemProcents[0]);
        Assert.Equal(["-2%", votes.ItemProcents[1] + "%", votes.ItemProcents[2] + "%", "7%"], votes.Items.Select(l => l.Text));
        Assert.Equal(100, votes.ItemProcents.Take(3).Sum());
    }
}
