using System.Numerics;
using Moltrane.Desktop.Rendering;
using Moltrane.Game.Match;
using Moltrane.Game.Menus;
using Moltrane.Game.Tools;
using Moltrane.Game.World;
using Moltrane.Game.WorldCup;
using Moltrane.Platform;
using Moltrane.Platform.Ui;
using Xunit.Abstractions;

namespace Moltrane.Desktop.Tests;

/// <summary>
/// Every screen of the real scene, headless, measured with the renderer's own font metrics at three window sizes:
/// no two visible texts may cover one another and none may stick out of the canvas. A text's box is what the
/// renderer draws: its measured width (shrunk to its label's width when longer, as the renderer does), one em per
/// line plus the renderer's line spacing between lines, placed by its alignment. Not visible, so not checked: texts
/// under a later full-screen dim, texts wholly off the canvas (parked off-screen for a slide-in), and the part of a
/// text an opaque panel drawn over it covers; a drop shadow (the same text a few units off) is part of its text.
/// </summary>
public sealed class LayoutCheckTests(ITestOutputHelper output)
{
    private static readonly Lazy<TextMetrics> Metrics = new(() =>
        new TextMetrics(TextRenderer.Rasterise(Path.Combine(AppContext.BaseDirectory, "Fonts", TextRenderer.FontFile))));

    /// <summary>Window sizes checked; each maps the 1280x720 canvas with its own scale and so its own font size.</summary>
    private static readonly (int W, int H)[] Windows = [(800, 450), (1280, 720), (1920, 1080)];

    private static MainScript M(GameHost h) => h.Scene.FindComponent<MainScript>("MainObj")!;
    private static MainMenuScript Menu(GameHost h) => h.Scene.FindComponent<MainMenuScript>("MainMenuButtonsPanel")!;
    private static Customization C(GameHost h) => h.Scene.FindComponent<Customization>("MainObj")!;
    private static void Click(GameHost h, string name) => h.Scene.Find(name)!.GetComponent<UiButton>()!.Click();

    public static TheoryData<string> Screens => new(ScreenOpeners.Keys.Order());

    private static readonly Dictionary<string, Action<GameHost>> ScreenOpeners = new()
    {
        ["menu"] = _ => { },
        ["jersey"] = h => Menu(h).onePlayerMenuButton(),
        ["shop"] = h =>
        {
            Menu(h).onePlayerMenuButton();
            for (var i = 0; i < 7; i++) C(h).bluepivotRight();
        },
        ["style"] = h =>
        {
            Menu(h).twoPlayersMenuButton();
            C(h).redguard();
            C(h).RedCustomPanelIn();
        },
        ["settings"] = h => M(h).settingsMenuIn(),
        ["options"] = h => Menu(h).onePlayerStart(),
        ["daily"] = h => M(h).dailyRewPanelOpen(),
        ["penalty"] = h => Menu(h).penaltyMode(),
        ["tournament"] = h => Menu(h).playerTournamentMode(),
        ["fixture"] = h =>
        {
            Menu(h).playerTournamentMode();
            h.RunSeconds(0.4f);
            Click(h, "cup1");
            h.RunSeconds(0.6f);
            Click(h, "BRA");
            h.RunSeconds(5f);
        },
        ["match1p"] = h =>
        {
            Click(h, "quickMatchButton");
            h.RunSeconds(6f);
        },
        ["match2p"] = h =>
        {
            Menu(h).twoPlayersMenuButton();
            Click(h, "_2playersStartButton");
            Click(h, "matchOptionsStartButton");
            h.RunSeconds(6f);
        },
        ["pause"] = h =>
        {
            Click(h, "quickMatchButton");
            h.RunSeconds(1f);
            M(h).stopFunction();
        },
        ["endscreen"] = h =>
        {
            Click(h, "quickMatchButton");
            h.RunSeconds(1f);
            M(h).blueTeamScore = 2;
            M(h).StartCoroutine(M(h).blueGoal_InFunction(), "blueGoal_InFunction");
            h.RunSeconds(6f);
        },
        ["quit"] = h => M(h).iOS_ExitButton(),
        ["notEnoughGold"] = h => M(h).insuffGold_formOpen(),
        ["worldcup"] = h => h.Scene.FindComponentOfType<globalWorldCup>()!.openWorldCupPanel(),
        ["worldcupJoined"] = h =>
        {
            // the longest texts the cup's replies write: the status line and the top ten of long country names
            var cup = h.Scene.FindComponentOfType<globalWorldCup>()!;
            cup.openWorldCupPanel();
            h.RunSeconds(0.5f);
            cup.chooseCountryPanelClose();
            cup.top10List!.Text = string.Concat(Enumerable.Range(1, 10).Select(r => $"{r}. {(r % 2 == 0 ? "United States" : "Ivory Coast")}\n"));
            cup.yourStatusBar!.Text = "United States Vs. Ivory Coast\n2026-12-24 10:00";
        },
        ["cpuVsCpu"] = h =>
        {
            Click(h, "cpuVsCpuButton");
            Click(h, "_2playersStartButton");
            Click(h, "matchOptionsStartButton");
            h.RunSeconds(4f);
        },
        ["onlineMenu"] = h => M(h).MuliplayerMenuIn(),
        ["onlineRooms"] = h =>
        {
            h.Store.SetString("netStatus_", "NetVerified");
            M(h).openRoomsButtonIn();
        },
        ["onlineLeave"] = h => M(h).areyousureexitButtonIn(),
        ["penaltyEnd"] = h =>
        {
            Menu(h).penaltyMode();
            var shootout = h.Scene.FindComponent<PenaltyShootout>("MainMenuButtonsPanel")!;
            for (var i = 0; i < 2000 && shootout.Running; i++) h.RunSeconds(0.1f);
        },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void NoTwoTextsOverlap_AndNoneLeavesTheCanvas(string screen)
    {
        using var host = GameFactory.CreateHost(new GameLaunchOptions { InMemoryStore = true, Headless = true, Seed = 7 });
        host.Start();
        host.RunSeconds(1f);
        host.Store.SetInt("currentGold_", 5000);
        ScreenOpeners[screen](host);
        host.RunSeconds(1.5f);

        var faults = new List<string>();
        foreach (var (w, h) in Windows)
        {
            var (boxes, panels) = VisibleTexts(host, new Letterbox(w, h));
            var half = new Vector2(UiCanvas.Width / 2f, UiCanvas.Height / 2f);
            foreach (var b in boxes)
            {
                if (b.Min.X < -half.X - 0.5f || b.Max.X > half.X + 0.5f || b.Min.Y < -half.Y - 0.5f || b.Max.Y > half.Y + 0.5f)
                    faults.Add($"{w}x{h}: \"{b.Text}\" ({b.Name}) sticks out of the canvas: {Describe(b)}");
            }
            for (var i = 0; i < boxes.Count; i++)
                for (var j = i + 1; j < boxes.Count; j++)
                    if (Overlap(boxes[i], boxes[j]) && !Shadow(boxes[i], boxes[j]) && !CoveredBetween(boxes[i], boxes[j], panels))
                        faults.Add($"{w}x{h}: \"{boxes[i].Text}\" ({boxes[i].Name}) {Describe(boxes[i])} covers \"{boxes[j].Text}\" ({boxes[j].Name}) {Describe(boxes[j])}");
            if (w == 1280) output.WriteLine($"{screen}: {boxes.Count} visible texts: {string.Join(", ", boxes.Select(b => b.Text))}");
            Assert.NotEmpty(boxes);
        }
        foreach (var f in faults.Distinct()) output.WriteLine(f);
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    private sealed record TextBox(string Name, string Text, Vector2 Min, Vector2 Max, int Order = 0);

    private sealed record Panel(UiRect Rect, int Order);

    private static bool Shadow(TextBox a, TextBox b) =>
        a.Text == b.Text && Vector2.Distance(a.Min, b.Min) <= 4f && Vector2.Distance(a.Max, b.Max) <= 4f;

    /// <summary>An opaque panel drawn after the first text and not after the second hides their common part.</summary>
    private static bool CoveredBetween(TextBox a, TextBox b, List<Panel> panels)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        foreach (var p in panels)
            if (p.Order > a.Order && p.Order <= b.Order && min.X >= p.Rect.Left && max.X <= p.Rect.Right && min.Y >= p.Rect.Bottom && max.Y <= p.Rect.Top)
                return true;
        return false;
    }

    private static string Describe(TextBox b) => $"[{b.Min.X:0},{b.Min.Y:0} .. {b.Max.X:0},{b.Max.Y:0}]";

    // touching edges and a pixel of anti-aliasing are not a cover
    private static bool Overlap(TextBox a, TextBox b) =>
        a.Min.X < b.Max.X - 1 && b.Min.X < a.Max.X - 1 && a.Min.Y < b.Max.Y - 1 && b.Min.Y < a.Max.Y - 1;

    /// <summary>The boxes of the texts a player sees, in canvas units and draw order, and the opaque panels among them.</summary>
    private static (List<TextBox> Texts, List<Panel> Panels) VisibleTexts(GameHost host, Letterbox box)
    {
        var tree = new UiTree();
        tree.Collect(host.Scene);
        var texts = new List<TextBox>();
        var panels = new List<Panel>();
        var order = 0;
        foreach (var node in tree.Nodes)
        {
            var go = node.GameObject;
            if (!go.ActiveInHierarchy) continue;
            foreach (var c in go.Components)
            {
                if (c is not UiWidget widget || !widget.IsActiveAndEnabled) continue;
                var alpha = widget.EffectiveAlpha;
                if (alpha <= 0.05f) continue;
                var rect = widget.CanvasRect;
                order++;
                // (the effective alpha holds the colour's own.) The game's dims are 55 % black: what lies under one is
                // backdrop, not text to read
                if (widget is UiSprite sprite && alpha >= 0.5f)
                {
                    // a full-screen dim hides what was drawn before it; an opaque panel hides the texts it holds
                    var full = rect.Size.X >= UiCanvas.Width - 1 && rect.Size.Y >= UiCanvas.Height - 1;
                    if (full)
                    {
                        texts.Clear();
                        panels.Clear();
                    }
                    else if (alpha >= 0.85f && string.IsNullOrEmpty(sprite.SpriteName))
                    {
                        texts.RemoveAll(t => Inside(t, rect));
                        panels.Add(new Panel(rect, order));
                    }
                }
                if (widget is UiLabel label && !string.IsNullOrWhiteSpace(UiMarkup.Strip(label.Text)))
                {
                    var b = BoxOf(label, rect, box) with { Order = order };
                    if (OnCanvas(b)) texts.Add(b);
                }
            }
        }
        return (texts, panels);
    }

    private static bool OnCanvas(TextBox b) =>
        b.Max.X > -UiCanvas.Width / 2f && b.Min.X < UiCanvas.Width / 2f && b.Max.Y > -UiCanvas.Height / 2f && b.Min.Y < UiCanvas.Height / 2f;

    private static bool Inside(TextBox t, UiRect r) =>
        t.Min.X >= r.Left && t.Max.X <= r.Right && t.Min.Y >= r.Bottom && t.Max.Y <= r.Top;

    /// <summary>The box the renderer fills with a label's text, in canvas units (as in the renderer's label drawing).</summary>
    private static TextBox BoxOf(UiLabel l, UiRect rect, Letterbox box)
    {
        UiLayout.Accumulate(l.Transform, out _, out var scale);
        var px = l.FontSize * MathF.Abs(scale.Y) * box.Scale * (rect.Size.Y / MathF.Max(1e-3f, l.CanvasRect.Size.Y));
        if (float.IsNaN(px) || px < 1) px = l.FontSize * box.Scale;
        var room = rect.Size.X * box.Scale;
        var wide = Metrics.Value.Measure(l.Text, px);
        if (wide > room && room > 0)
        {
            px *= room / wide;
            wide = room;
        }
        var w = wide / box.Scale;
        var h = ((TextMetrics.Lines(l.Text) - 1) * TextMetrics.LineHeight + 1) * px / box.Scale;
        var left = l.Align switch
        {
            TextAlign.Left => rect.Left,
            TextAlign.Right => rect.Right - w,
            _ => rect.Center.X - w / 2,
        };
        var bottom = rect.Center.Y - h / 2;
        return new TextBox(l.GameObject.Name, UiMarkup.Strip(l.Text).Replace("\n", "/"), new Vector2(left, bottom), new Vector2(left + w, bottom + h));
    }
}
