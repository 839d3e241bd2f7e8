/*
 * Checks through a UiWorld that a shell update fills only the models of the open panel, and that
 * the panel set is built a single time. An empty text marks a model that no frame has drawn yet.
 */
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Ui;
using Corvaine.Game.Tuning;

namespace Corvaine.Client.Tests.Ui.Shell;

/// <summary>The shell's panel models: built once, and each frame only those of the panel shown are drawn.</summary>
public sealed class PanelRegistryTests
{
    [Fact]
    public void A_frame_of_the_shell_draws_the_shown_panels_models_and_leaves_the_others_as_they_are()
    {
        using var world = new UiWorld();
        world.Harness.Game.gradePoints.Add(new GradePoint { point = 0 });
        world.Harness.Login();
        var panels = world.Panels;

        world.Shell.OpenCrimeMenuPanel(true);
        world.Shell.Update();

        Assert.NotEqual("", panels.Crimes[0].nameText);
        Assert.Equal("", panels.Stories[0].nameText);
        Assert.Equal("", panels.Help(UiPanel.StoryPanel).helpText);
        Assert.Equal("cardHelpCrimes", panels.Help(UiPanel.CrimeMenuPanel).helpText);

        // Opening the story panel makes the next update fill the same model that was still empty
        // above.
        world.Shell.OpenStoryPanel(true);
        world.Shell.Update();

        Assert.NotEqual("", panels.Stories[0].nameText);
    }

    [Fact]
    public void The_panels_of_a_shell_are_built_once()
    {
        using var world = new UiWorld();
        var panels = world.Panels;

        Assert.Same(panels, world.Shell.Panels);
        // The set already exists, so a second build must throw instead of replacing models that
        // others hold.
        Assert.Throws<InvalidOperationException>(() => world.Shell.BuildPanels(serverFixed: false, scalePercent: 100));
    }
}
