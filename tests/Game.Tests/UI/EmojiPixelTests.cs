/*
 * Runs one scene through markup parsing, layout, rendering, input and Lua, and checks the results
 * as pixels and script values. The lookup table, material and row width are set before the text's
 * content, because assigning the content is what parses and sizes it. After the first frame the
 * test reads quad positions back from the mesh, so its sample and click points follow the real
 * layout. FindUnderline picks the underline out of that mesh by its texture coordinates. The
 * animated emoji is sampled last, one engine step at a time.
 */
using System.Numerics;
using EmojiTextSpace;
using Engine.Tests.Rendering;
using Game.Tests.Bindings;
using Vexa;
using Vexa.Rendering;
using Vexa.UI;

namespace Game.Tests.UI;

/// <summary>Emoji text through the GL device: emoji from the atlas, an underline, a button clicked from Lua, an animated emoji.</summary>
public sealed class EmojiPixelTests
{
    // A 4 x 4 atlas of solid cells: the bottom row red, green, blue, yellow; everything else magenta.
    static Color Cell(int x, int y) => y >= 4 ? new Color(1, 0, 1, 1) : (x / 4) switch
    {
        0 => Color.Red,
        1 => Color.Green,
        2 => Color.Blue,
        _ => Color.Yellow,
    };

    const string Table = "id\tname\tcount\tx\ty\tw\th\tflags\n1\tsmile\t1\t0\t0\t0.25\t0.25\t1\n";

    /// <summary>
    /// The three frames start at x = 0, 0.25 and 0.5 in the atlas's bottom row, so they show as
    /// solid red, green and blue. The 20 x 20 in the sw and sh columns is the size the image must
    /// take on in place of its own 10 x 10.
    /// </summary>
    const string Frames = "name\tx\ty\tw\th\tsw\tsh\tcount\n" +
        "blink_1\t0\t0\t0.25\t0.25\t20\t20\t3\nblink_2\t0.25\t0\t0.25\t0.25\t20\t20\t3\nblink_3\t0.5\t0\t0.25\t0.25\t20\t20\t3\n";

    [GLFact]
    public void Emoji_text_shows_its_emoji_underline_and_a_button_that_clicks_through_to_lua_beside_an_animated_emoji()
    {
        GLTestHost.Run(() =>
        {
            using var scene = new UIPixelScene();
            using var lua = new LuaGame();
            var atlas = UIPixelScene.Texture(16, 16, Cell);
            var es = scene.Root("EventSystem");
            // Without an event system and input module the simulated mouse state would not reach
            // the text as a click.
            es.AddComponent<EventSystem>();
            es.AddComponent<StandaloneInputModule>();
            EmojiText.BuildEmojiLookUp(Table);
            var material = new Material(UIShaders.Find(UIShaders.EmojiText)!) { Name = "Emoji" };
            material.SetTexture("_EmojiTex", atlas);

            var text = scene.Add<EmojiText>("Chat", new Vector2(-20, 20), new Vector2(10, 10));
            text.Font = Engine.Tests.UI.UITestScene.SharedFont;
            text.FontSize = 24;
            text.Material = material;
            text.workingRowWidth = 150;
            // This gives five glyphs: the emoji, two underscores and the two letters of button 1.
            // The emoji comes first, so its quad is vertices 0 to 3.
            text.Content = "[smile]<line>__</line><button><1>ok</button>";
            lua.State.SetGlobal("chat", text);
            lua.Run("chat:AddClickListener(function(x, y) clicked = { x, y } end, 1)");

            var raw = scene.Add<RawImage>("Blink", new Vector2(40, -30), new Vector2(10, 10));
            raw.Texture = atlas;
            raw.SceneObject.AddComponent<EmojiSingleImage>();
            EmojiSingleImage.BuildEmojiSingleImageLookUp(Frames);
            raw.SceneObject.GetComponent<EmojiSingleImage>()!.SetEmojiSingleString("blink");
            HeadlessEngine.Step();

            var px = scene.Frame("emoji-text");
            Canvas.ForceUpdateCanvases();
            var mesh = text.CanvasRenderer.Mesh!;
            // The emoji sits where its placeholder glyph was laid out, drawn red from the atlas.
            var centre = text.RectTransform.AnchoredPosition;
            // Corners 0 and 2 are diagonally opposite, so their average is the middle of the quad.
            // Mesh positions are relative to the text, hence the added anchored position.
            var emojiTl = mesh.GetVertex(0).Position;
            var emojiBr = mesh.GetVertex(2).Position;
            var emojiMid = centre + new Vector2((emojiTl.X + emojiBr.X) / 2, (emojiTl.Y + emojiBr.Y) / 2);
            UIPixelScene.AssertAt(px, emojiMid.X, emojiMid.Y, 255, 0, 0, 10);

            // The underline: a solid white bar under the two underscores' box, the text's own colour.
            var under = FindUnderline(mesh);
            var bar = centre + new Vector2((under.Left + under.Right) / 2, (under.Top + under.Bottom) / 2);
            var p = UIPixelScene.At(px, bar.X, bar.Y);
            Assert.True(p.R > 200 && p.G > 200 && p.B > 200, $"underline pixel {p}");

            // A click on the button run reaches the script's callback with the press position.
            var rect = text.ButtonBuilder.GetRects(1)![0];
            // The rectangle's Y is its top edge and y points up, so the middle lies half the
            // height below it.
            var screen = UIPixelScene.ScreenPoint(centre + new Vector2(rect.X + rect.Width / 2, rect.Y - rect.Height / 2));
            // Press and release get an engine step each, since the input module has to see the
            // button down in one update and up in a later one.
            Input.SetMouseState(screen, true, false, false);
            HeadlessEngine.Step();
            Input.SetMouseState(screen, false, false, false);
            HeadlessEngine.Step();
            Assert.Equal((double)screen.X, lua.Eval("clicked[1]"));
            Assert.Equal((double)screen.Y, lua.Eval("clicked[2]"));

            // The animated emoji: first frame red, then green and blue at 80 ms steps.
            var colours = new List<(byte, byte, byte)>();
            for (int i = 0; i < 4; i++)
            {
                // The colour is read before the step, so the four samples show the state after 0,
                // 1, 2 and 3 steps of 80 ms. The first of these steps still leaves frame one
                // showing.
                var f = scene.Frame(i == 0 ? "emoji-blink" : null);
                var c = UIPixelScene.At(f, 40, -30);
                colours.Add((c.R, c.G, c.B));
                HeadlessEngine.Step(1, 0.08f);
            }
            Assert.Equal([(255, 0, 0), (255, 0, 0), (0, 255, 0), (0, 0, 255)], colours);
            Assert.Equal(new Vector2(20, 20), raw.RectTransform.SizeDelta);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
            VexaObject.DestroyImmediate(material);
            VexaObject.DestroyImmediate(atlas);
        });
    }

    /// <summary>
    /// Letters have atlas coordinates in Uv0, and emoji have a rectangle in Uv1, so only a quad
    /// with zeros in both is an underline. Corners 0 and 2 give its left, right, top and bottom in
    /// mesh coordinates.
    /// </summary>
    static (float Left, float Right, float Top, float Bottom) FindUnderline(UIMesh mesh)
    {
        for (int q = 0; q * 4 < mesh.VertexCount; q++)
        {
            var a = mesh.GetVertex(q * 4);
            var c = mesh.GetVertex(q * 4 + 2);
            if (a.Uv0 == Vector4.Zero && c.Uv0 == Vector4.Zero && a.Uv1 == Vector4.Zero)
                return (a.Position.X, c.Position.X, a.Position.Y, c.Position.Y);
        }
        throw new InvalidOperationException("no underline quad");
    }
}
