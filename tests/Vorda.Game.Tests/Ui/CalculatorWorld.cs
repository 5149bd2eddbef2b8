/*
 * Sets up the calculator for its tests: the constructor starts a headless host, builds the panel
 * into its own canvas area and opens it. The helpers then reach the two players' buttons and rows
 * through the panel, and disposing the world disposes the host.
 */
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Ui;
using Vorda.Game.Ui;
using Vorda.Game.Ui.Calculator;

namespace Vorda.Game.Tests.Ui;

/// <summary>The calculator built into a board area of its own, opened, on a stepped clock.</summary>
internal sealed class CalculatorWorld : IDisposable
{
    public CalculatorWorld(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { ContentFolder = RepoContent.Folder, Width = width, Height = height });
        var canvas = Canvas.Create("Canvas").SceneObject;
        var area = SceneObject.CreateUi("BoardArea", canvas);
        area.RectTransform.Stretch(0, 200, 0, 170);
        Panel = CalculatorBuilder.Build(area);
        // No frame is stepped after opening, so tests begin with the rows at the start of their
        // slide.
        Panel.InitPanel();
    }

    public HeadlessHost Host { get; }
    public CaculatorPanel Panel { get; }
    public Player P1 => Panel._listPlayer[0];
    public Player P2 => Panel._listPlayer[1];

    /// <summary>
    /// The value is the unsigned step, whatever the mode; Single throws unless exactly one button
    /// carries it.
    /// </summary>
    public static XButton Step(Player p, int value) => p._listItemOption.Single(i => i._value == value)._btnClick!;

    public static Vector2 Row(Player p) => p._rectContentOption!.AnchoredPosition;

    /// <summary>A step button, then accept, then the full count.</summary>
    public void Change(Player p, int value)
    {
        Step(p, value).Click();
        p._btnAccept!.Click();
        Host.Step(Player.CountSeconds);
    }

    public void Dispose() => Host.Dispose();
}
