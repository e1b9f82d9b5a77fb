/*
 * Renders a small scene in a real window, captures it at the end of a frame and checks both the
 * pixels and the PNG made from them. Capturer changes the marker's colour in Update and reads the
 * screen in a routine that resumes once the frame is drawn. Coloured corners show whether the
 * picture is flipped, and the marker shows which frame was caught. PngRows decodes the file
 * independently of the engine, so an error made alike in writing and reading cannot hide.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Numerics;
using Holdout.Engine;
using Holdout.Engine.Raylib;

namespace Holdout.Window.Tests;

/// <summary>The share-a-screenshot path: at the end of a frame, the drawn frame into an RGB image and a PNG file.</summary>
[Collection(WindowCollection.Name)]
public sealed class CaptureTests : IDisposable
{
    public CaptureTests()
    {
        StaticState.ResetAll();
        SceneManager.ClearBuildList();
    }

    public void Dispose() => StaticState.ResetAll();

    /// <summary>Recolours a sprite every frame and captures the frame at its end.</summary>
    sealed class Capturer : Behaviour
    {
        public SpriteRenderer Marker = null!;
        public Texture? Shot;
        public Color32 MarkerColourThisFrame;

        protected override void Update()
        {
            // Steps through 40 to 220 by 20 and starts again every ten frames, so neighbouring
            // frames never share a colour. At frame 3 it gives 40 + 60 = 100, with green at 155.
            byte v = (byte)(40 + Time.frameCount * 20 % 200);
            MarkerColourThisFrame = new Color32(v, (byte)(255 - v), 128, 255);
            Marker.Color = MarkerColourThisFrame;
        }

        /// <summary>
        /// Must be called before the frame that is to be captured; the routine then waits for that
        /// frame's end.
        /// </summary>
        public void CaptureAtEndOfFrame() => StartRoutine(Capture());

        IEnumerator Capture()
        {
            // Before this point the frame is not drawn yet, and reading would give older pixels.
            yield return WaitForEndOfFrame.Instance;
            var cam = Camera.main!;
            var shot = new Texture(cam.PixelWidth, cam.PixelHeight, TextureFormat.RGB24, name: "shot");
            shot.ReadPixels(new Rect(0, 0, cam.PixelWidth, cam.PixelHeight), 0, 0);
            // Set last, so a Shot that is not null holds a finished read.
            Shot = shot;
        }
    }

    static SpriteRenderer Quad(string name, Color32 colour, Vector2 at, float units)
    {
        var t = new Texture(8, 8, name: name);
        t.Fill(colour);
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var r = go.AddComponent<SpriteRenderer>();
        // The third number is pixels per unit: 8 pixels at 8 / 2.5 = 3.2 a unit make a quad 2.5
        // units wide.
        r.Sprite = Sprite.Create(t, 8 / units);
        return r;
    }

    [WindowFact]
    public void The_frame_captured_at_the_end_of_a_frame_is_this_frame_upright_and_its_png_is_rgb_top_row_first()
    {
        WindowThread.Run(() =>
        {
            using var backend = new RaylibBackend(new WindowOptions { Width = 800, Height = 400, VSync = false, Audio = false });
            Capturer capturer = null!;
            SceneManager.Register("Capture", _ =>
            {
                var go = new GameObject("Main Camera") { Tag = "MainCamera" };
                go.Transform.LocalPosition = new Vector3(0, 0, -10);
                go.AddComponent<Camera>().BackgroundColor = new Color32(0, 0, 0, 255);
                // Red in the upper-left corner, blue in the lower-right: 100 × 100 pixels each (the camera shows 20 × 10 units).
                Quad("upper left", new Color32(255, 0, 0, 255), new Vector2(-8.75f, 3.75f), 2.5f);
                Quad("lower right", new Color32(0, 0, 255, 255), new Vector2(8.75f, -3.75f), 2.5f);
                capturer = new GameObject("capturer").AddComponent<Capturer>();
                capturer.Marker = Quad("marker", new Color32(255, 255, 255, 255), Vector2.Zero, 2f);
            });
            SceneManager.LoadNow("Capture");
            var loop = new GameLoop(backend);
            // A few frames run first, so the screen already holds an older picture with another
            // marker colour, and a late capture would show.
            loop.Run(3);
            capturer.CaptureAtEndOfFrame();
            loop.Frame();

            var shot = capturer.Shot;
            Assert.NotNull(shot);
            Assert.Equal((800, 400), (shot.Width, shot.Height));
            // Pixel rows count from the bottom. At 40 pixels a unit the red centre lies at x =
            // (−8.75 + 10) × 40 = 50 and y = (3.75 + 5) × 40 = 350.
            Assert.Equal(new Color32(255, 0, 0, 255), shot.GetPixel32(50, 350));
            Assert.Equal(new Color32(0, 0, 255, 255), shot.GetPixel32(750, 50));
            // The upper right must be plain background, which a mirrored picture would fill with
            // red.
            Assert.Equal(new Color32(0, 0, 0, 255), shot.GetPixel32(700, 350));
            // The marker took this frame's colour in this frame's tick: the capture is this frame, not the one before.
            Assert.Equal(capturer.MarkerColourThisFrame, shot.GetPixel32(400, 200));

            var png = shot.EncodeToPng();
            Assert.Equal(2, png[25]);   // colour type: RGB, 8 bits a channel
            // Width and height are the first fields of the header chunk, after 8 bytes of
            // signature, 4 of length and 4 of type, and are stored high byte first.
            Assert.Equal((800, 400), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
            var back = Texture.FromPng(png, "share.png");
            Assert.Equal(shot.GetPixels32(), back.GetPixels32());
            // A file's first row is the top of the picture: the first pixel of the top row is the red corner.
            var rows = PngRows(png, 800 * 3);
            Assert.Equal(new byte[] { 255, 0, 0 }, rows[0][..3]);
            // The last pixel of the last row is the lower-right corner, so it must be blue.
            Assert.Equal(new byte[] { 0, 0, 255 }, rows[^1][^3..]);
        });
    }

    /// <summary>The unfiltered rows of an 8-bit PNG, in file order.</summary>
    static byte[][] PngRows(byte[] png, int stride)
    {
        using var idat = new MemoryStream();
        // Chunks start after the 8-byte signature. Each has 4 bytes of length, 4 of type, the data
        // and 4 of checksum, hence the step of 12 + length. The IDAT pieces form one compressed
        // stream and are joined before unpacking.
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            if (type == "IDAT") idat.Write(png, at + 8, length);
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new System.IO.Compression.ZLibStream(idat, System.IO.Compression.CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var data = raw.ToArray();
        // Every row carries one filter byte in front of its pixels: 800 × 3 + 1 = 2401 bytes here.
        int bpp = 3, count = data.Length / (stride + 1);
        var rows = new byte[count][];
        // The row above the first one counts as all zeros.
        var prev = new byte[stride];
        for (int y = 0; y < count; y++)
        {
            int filter = data[y * (stride + 1)];
            var row = data.AsSpan(y * (stride + 1) + 1, stride).ToArray();
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper left, already unfiltered because the row is restored in
                // place from left to right. Neighbours outside the picture count as 0.
                int a = i >= bpp ? row[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Filter 4 picks the neighbour nearest to a + b − c: for 10, 20 and 12 the sum is
                // 18, so 20 wins. The addition wraps at 256, as the format needs: 250 + 10 gives
                // 4.
                row[i] += (byte)(filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                    _ => 0,
                });
            }
            rows[y] = row;
            prev = row;
        }
        return rows;
    }
}
