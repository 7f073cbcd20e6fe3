namespace Blackout.Game.Tests.Economy;

// xunit waits, after a test body, for every continuation posted under its own context: a purchase whose
// answer is queued for the engine when the body returns must neither hang the run nor be lost.
public sealed class TeardownTests : EconomyFixture
{
    [Fact]
    public void A_test_that_ends_with_an_answer_queued_for_the_engine_ends()
    {
        var economy = SignedInEconomy();
        Complete(economy.Refresh());
        _ = economy.MakePurchase("Doctor");

        Assert.True(Runtime.Context.WaitForWork(TimeSpan.FromSeconds(5)), "an answer is queued");
    }
}
