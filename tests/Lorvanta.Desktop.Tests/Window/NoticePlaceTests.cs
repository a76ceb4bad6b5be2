/*
 * Checks that a notice is placed clear of the active buttons and inputs on the game's screens, and
 * that it stays up long enough to be read. The layouts are built as node trees without a window.
 */
using Lorvanta.Desktop.Window;
using Lorvanta.Engine;

namespace Lorvanta.Desktop.Tests.Window;

public sealed class NoticePlaceTests
{
    // About as wide as the longest notice the game shows, at its size.
    private const float LongNotice = 980;

    /// <summary>
    /// A screen's index and the panel to open on it; null leaves the screen as built.
    /// </summary>
    public static TheoryData<int, string?> Screens => new()
    {
        { 0, null },
        { 1, null },
        { 1, "panelKupovina" },
        { 1, "panelSettings" },
        { 1, "ranglista" },
        { 2, null },
        { 3, null },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void ANoticeCoversNoControlOfTheScreenUnderIt(int screen, string? openPanel)
    {
        var tree = NodeBuilder.Build(LorvantaGame.Layouts[screen]);
        if (openPanel is not null)
        {
            tree.All.Single(node => node.Name == openPanel).SetActive(true);
        }

        // The "or" belongs to the pattern, so buttons and inputs alike must be active to count.
        var controls = tree.All.Where(node => node.Kind is NodeKind.Button or NodeKind.Input && node.ActiveInHierarchy).Select(node => node.Bounds).ToList();
        foreach (var width in new[] { 300f, LongNotice })
        {
            var box = Toast.Place(width, controls);

            Assert.InRange(box.Y, 0, Canvas.Height - box.Height);
            // The comparisons are strict, so touching edges do not count as covering: a box ending
            // at 300 clears a control starting at 300.
            Assert.All(controls, control => Assert.False(
                box.X < control.X + control.Width && control.X < box.X + box.Width && box.Y < control.Y + control.Height && control.Y < box.Y + box.Height,
                $"the notice at {box} covers the control at {control}"));
        }
    }

    [Theory]
    [InlineData("No browser could be opened", 4)]
    [InlineData("Your data folder cannot be used: this game is not being saved.", 6.5)]
    public void ANoticeStaysLongEnoughToReadItAtASlowPace(string text, double atLeast) => Assert.True(Toast.SecondsFor(text) >= atLeast);
}
