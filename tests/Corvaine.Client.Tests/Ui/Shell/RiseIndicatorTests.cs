using Corvaine.Client.Ui.Shell;

namespace Corvaine.Client.Tests.Ui.Shell;

/// <summary>The top bar's rise indicators: a second per call, and the first call to end hides the shared indicator.</summary>
public class RiseIndicatorTests
{
    [Fact]
    public void Two_calls_do_not_cancel_each_other_and_the_first_to_end_hides_the_indicator()
    {
        var indicator = new RiseIndicator();
        indicator.Play(0.0);
        indicator.Play(0.6);
        indicator.Update(0.99);
        Assert.True(indicator.visible);

        indicator.Update(1.0);
        Assert.False(indicator.visible);

        // The second call is still running but shows nothing again; its own end keeps it hidden.
        indicator.Update(1.3);
        Assert.False(indicator.visible);
        indicator.Update(1.6);
        Assert.False(indicator.visible);

        indicator.Play(2.0);
        Assert.True(indicator.visible);
        indicator.Update(3.0);
        Assert.False(indicator.visible);
    }

    [Fact]
    public void The_shell_starts_each_indicator_on_its_own()
    {
        using var world = new ShellWorld();
        world.Now = 5;
        world.Shell.AnimateSTR();
        world.Shell.AnimateCrimePoints();
        world.Shell.Update();
        Assert.Equal((false, true, true, false),
            (world.Shell.moneyAnimator.visible, world.Shell.crimePointsAnimator.visible, world.Shell.strAnimator.visible, world.Shell.intAnimator.visible));
        world.Now = 5.5;
        world.Shell.AnimateINT();
        world.Now = 6;
        world.Shell.Update();
        Assert.Equal((false, false, false, true),
            (world.Shell.moneyAnimator.visible, world.Shell.crimePointsAnimator.visible, world.Shell.strAnimator.visible, world.Shell.intAnimator.visible));
    }
}
