using System.Numerics;
using Corvane;
using EmojiTextSpace;
using Vexa.UI;

namespace Vexa.Bench;

/// <summary>
/// Lays out and meshes 1,000 lines of emoji text (emoji, a long emoji, an underlined run, a button run, a colour run)
/// with two effects (the emoji shadow and a gradient), beside the toolkit's plain text of the same characters (the
/// rewritten text, placeholders and colour tags included) sized by a content-size fitter, each on a canvas of its own
/// on the headless engine. A round gives every line a new text and rebuilds the canvas; the cost is per line.
/// Target: at most 2.0 of the plain text's cost. Arguments: [rounds=40].
/// </summary>
public static class EmojiTextBench
{
    const float Target = 2.0f;
    const int Lines = 1000;
    const string Table =
        "id\tname\tcount\tx\ty\tw\th\tflags\n" +
        "1\tsmile\t1\t0\t0.75\t0.25\t0.25\t1\n" +
        "2\theart\t1\t0.25\t0.75\t0.25\t0.25\t1\n" +
        "3\tstar\t1\t0.5\t0.75\t0.25\t0.25\t1\n" +
        "4\trainbow\t3\t0\t0.5\t0.25\t0.25\t4\n";

    static readonly string[] phrases =
    [
        "<color=#8fd3ff>小明:</color> 今天天气真好 [smile][heart] 一起去吧",
        "<color=#f1c35a>[系统]</color> <line>山顶的风景</line>很美 [star] [rainbow]",
        "<color=#8fd3ff>阿青:</color> <button><1>点此回复</button> 好的 [smile] ok",
        "江湖路远 [heart] <line>后会有期</line> [star][star]",
    ];

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 40;
        Log.ToConsole = false;
        HeadlessEngine.Start();
        var font = Font.FromFile("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", 0, 1024);
        EmojiTextUtil.BuildEmojiLookUp(Table);
        var emojiCanvas = Canvas("Emoji");
        var plainCanvas = Canvas("Plain");
        var emoji = new EmojiText[Lines];
        var plain = new Text[Lines];
        // Two texts per line, swapped every round so that every round lays every line out anew.
        var emojiTexts = new string[2, Lines];
        var plainTexts = new string[2, Lines];
        for (int i = 0; i < Lines; i++)
        {
            for (int k = 0; k < 2; k++)
                emojiTexts[k, i] = phrases[(i + k) % phrases.Length] + " " + (i * 2 + k);
            var e = Add<EmojiText>(emojiCanvas, "Line" + i, i);
            e.Font = font;
            e.FontSize = 22;
            e.workingRowWidth = 420;
            e.SceneObject.AddComponent<EmojiTextShadow>();
            var g = e.SceneObject.AddComponent<UIGradient>();
            g.Color1 = Color.White;
            g.Color2 = new Color(0.8f, 0.8f, 1f, 1f);
            emoji[i] = e;
            var p = Add<Text>(plainCanvas, "Line" + i, i);
            p.Font = font;
            p.FontSize = 22;
            var fitter = p.SceneObject.AddComponent<ContentSizeFitter>();
            fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
            fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
            plain[i] = p;
        }
        HeadlessEngine.Step();
        // The plain side shows exactly the characters the emoji side lays out.
        for (int k = 0; k < 2; k++)
        {
            for (int i = 0; i < Lines; i++)
            {
                emoji[i].Content = emojiTexts[k, i];
                plainTexts[k, i] = emoji[i].EmojiContent;
            }
        }

        int round = 0;
        void Emoji()
        {
            int k = round++ & 1;
            for (int i = 0; i < Lines; i++)
                emoji[i].Content = emojiTexts[k, i];
            UI.Canvas.ForceUpdateCanvases();
        }
        int plainRound = 0;
        void Plain()
        {
            int k = plainRound++ & 1;
            for (int i = 0; i < Lines; i++)
                plain[i].Content = plainTexts[k, i];
            UI.Canvas.ForceUpdateCanvases();
        }
        BenchClock.WarmUp(Emoji, Plain, 6);
        var (ours, reference) = BenchClock.Alternate(Emoji, Plain, rounds);
        double e1 = BenchClock.Median(ours) * 1000 / Lines, p1 = BenchClock.Median(reference) * 1000 / Lines;
        int quads = emoji[0].CanvasRenderer.Mesh!.IndexCount / 6;
        Console.WriteLine($"emoji bench: {Lines} lines, {rounds} rounds each, a new text per line per round (line 0: {quads} quads with its shadow)");
        Console.WriteLine($"  emoji text with shadow and gradient: {e1,8:F2} us/line");
        Console.WriteLine($"  plain text, content-size fitted:     {p1,8:F2} us/line");
        Console.WriteLine($"  ratio emoji / plain: {e1 / p1:F2} (target at most {Target:F2})");
        HeadlessEngine.Stop();
        return 0;
    }

    static Canvas Canvas(string name)
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<Canvas>();
        return c;
    }

    static T Add<T>(Canvas canvas, string name, int i) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(canvas.Transform, false);
        var rt = RectTransform.Of(o);
        rt.SizeDelta = new Vector2(440, 30);
        rt.AnchoredPosition = new Vector2(0, 300 - (i % 20) * 30);
        return o.AddComponent<T>();
    }
}
