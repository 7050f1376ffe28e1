using System.Runtime.InteropServices;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Tavrik.Engine.Assets;
using Tavrik.Engine.UI;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tavrik.Engine.Hosts;

/// <summary>Draws screen elements with a SpriteBatch; text through FontStashSharp with the game's fonts.</summary>
internal sealed class MonoGameRenderer : IRenderer, ITextMeasurer, IPictureLoader, IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly Texture2D _white;
    // Null when neither the game nor the system has a font: the game then runs without drawing text.
    private readonly FontSystem? _regular;
    private readonly FontSystem? _bold;
    private readonly ApproximateTextMeasurer _approximate = new();
    private readonly Platform.Log _log;
    private readonly BasicEffect _effect;
    private readonly Stack<XRect> _clips = new();
    private readonly RasterizerState _scissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private XMatrix _view;
    private float _viewScale = 1;
    private bool _begun;

    /// <param name="fonts">The fonts from <see cref="LoadFonts"/>, read while the window opened.</param>
    public MonoGameRenderer(GraphicsDevice device, Fonts fonts, Platform.Log log)
    {
        _device = device;
        _log = log;
        _batch = new SpriteBatch(device);
        _white = new Texture2D(device, 1, 1);
        _white.SetData([XColor.White]);
        (_regular, _bold) = (fonts.Regular, fonts.Bold);
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true };
    }

    /// <summary>The two text styles; either stands in for the other when it cannot be read; both null without any font.</summary>
    public readonly record struct Fonts(FontSystem? Regular, FontSystem? Bold);

    /// <summary>
    /// Reads the fonts (a few megabytes of font files, tens of milliseconds): needs no graphics device, so
    /// the window host does it on a pool thread while the window opens.
    /// </summary>
    public static Fonts LoadFonts(string assetFolder, Platform.Log log)
    {
        var regular = LoadFont(assetFolder, "Regular", log);
        var bold = LoadFont(assetFolder, "Bold", log) ?? regular;
        return new Fonts(regular ?? bold, bold);
    }

    /// <summary>Our font of that style, else the system's (said once), else null (said once).</summary>
    private static FontSystem? LoadFont(string assetFolder, string name, Platform.Log _log)
    {
        var found = Assets.FontLocator.Find(assetFolder, name);
        var ours = Path.Combine(assetFolder, "fonts", name + ".otf");
        if (found.Path is null)
        {
            _log.Error($"font {ours} is missing or damaged and the system has no font to stand in; texts will not be drawn");
            return null;
        }
        if (!found.IsOwn) _log.Info($"font {ours} is missing or damaged; texts are drawn with the system's {found.Path}");
        FontSystem fs;
        try
        {
            // Glyph pages of 512 × 512 (1 MB each) rather than the library's 1024 × 1024: a window's
            // texts fill less than one such page per style, and a page is added when one is full.
            // Every glyph of the shipped fonts fits on a page up to the largest size drawn (400 px)
            // but U+FDFD's (see DrawText).
            fs = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1, KernelWidth = 1, KernelHeight = 1, TextureWidth = GlyphPage, TextureHeight = GlyphPage });
            fs.AddFont(File.ReadAllBytes(found.Path));
            fs.GetFont(32).MeasureString("Ag"); // a file that only looks like a font fails here, not at the first frame
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.Error($"font {found.Path} could not be read ({e.Message}); texts will not be drawn in style {name}");
            return null;
        }
        // The scripts our font lacks (Arabic, Hebrew) come from the fallbacks, each tried in turn.
        foreach (var fallback in Assets.FontLocator.Fallbacks(assetFolder, name == "Bold"))
        {
            try { fs.AddFont(File.ReadAllBytes(fallback)); }
            catch (Exception e) when (e is not OutOfMemoryException) { _log.Error($"fallback font {fallback} could not be read ({e.Message})"); }
        }
        return fs;
    }

    private int _picturesDecoded;

    /// <summary>Pictures that were not ready at their first draw since the last call (each a hitch).</summary>
    public int TakePicturesDecoded()
    {
        var n = _picturesDecoded;
        _picturesDecoded = 0;
        return n;
    }

    public void Begin(XMatrix view, float viewScale)
    {
        _drawnAt = Platform.PreciseSleep.Now;
        _view = view;
        _viewScale = viewScale;
        MissedPictures = false;
        _waitUntil = Platform.PreciseSleep.Now + 0.004;
        _clips.Clear();
        StartBatch(null);
    }

    // Every batch clips, to the innermost clip or else the whole window: switching the scissor test
    // off between batches left the last clip of a frame in force for the frames after it.
    private void StartBatch(XRect? clip)
    {
        _device.ScissorRectangle = clip ?? _device.Viewport.Bounds;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None,
            _scissor, null, _view);
        _begun = true;
    }

    public void End()
    {
        if (_begun) _batch.End();
        _begun = false;
    }

    private static XColor Premultiply(Color c)
    {
        var a = Mathf.Clamp01(c.A);
        return new XColor(Mathf.Clamp01(c.R) * a, Mathf.Clamp01(c.G) * a, Mathf.Clamp01(c.B) * a, a);
    }

    // ---- pictures: decoded off the main thread as soon as they are named, uploaded between frames ----
    //
    // A picture is kept at about the size it is drawn in the window, not its file's: in a window half the
    // size of the game's screen, at half its width and height (a quarter of the memory). The shrink is a
    // power of two, the pixels averaged in blocks; a picture then drawn larger than its texture holds is
    // decoded again, finer, and replaces the coarse one when it is ready. A large picture that no frame
    // has drawn for a while is given back, and decoded again when it is next shown.

    /// <summary>
    /// A decoded picture's premultiplied pixels, kept outside the garbage-collected heap until they are
    /// uploaded: as managed arrays every picture passed through the large-object heap, which a
    /// background collection does not compact, and left it holding megabytes of free space. Buffers
    /// this large are mapped on their own by the C library and given back to the system when freed.
    /// </summary>
    internal sealed unsafe class Decoded : IDisposable
    {
        private byte* _pixels;
        public int Width { get; }
        public int Height { get; }
        public int Shrink { get; }
        public int Length => Width * Height * 4;

        /// <param name="pixels">From <see cref="Marshal.AllocHGlobal(int)"/> (as the picture decoder allocates); owned from here on.</param>
        public Decoded(byte* pixels, int width, int height, int shrink)
        {
            _pixels = pixels;
            (Width, Height, Shrink) = (width, height, shrink);
        }

        public ReadOnlySpan<byte> Row(int y, int rows) =>
            _pixels is null ? throw new ObjectDisposedException(nameof(Decoded)) : new ReadOnlySpan<byte>(_pixels + (long)y * Width * 4, rows * Width * 4);

        public void Dispose()
        {
            var p = _pixels;
            _pixels = null;
            if (p is not null) Marshal.FreeHGlobal((IntPtr)p);
            GC.SuppressFinalize(this);
        }

        // A decode whose result is never taken (a picture adopted twice, a renderer closed) still gives its memory back.
        ~Decoded() => Dispose();
    }

    private readonly Dictionary<Sprite, Task<Decoded?>> _decoding = new();
    private readonly List<Sprite> _uploadable = new();
    private static readonly SemaphoreSlim Decoders = new(2);
    private long _uploadedBytes;
    /// <summary>When each picture with a texture was last drawn (host seconds), and how much it shrank.</summary>
    private readonly Dictionary<Sprite, (double DrawnAt, int Shrink)> _held = new();
    private readonly List<Sprite> _idle = new();
    private double _nextIdleCheck;
    private bool _replaced;

    /// <summary>How many holds each held picture has (<see cref="Hold"/>): never given back while held.</summary>
    private readonly Dictionary<Sprite, int> _holders = new();
    /// <summary>Pictures whose holds have all ended: given back once undrawn for long enough, whatever their size.</summary>
    private readonly HashSet<Sprite> _letGo = new();

    /// <summary>A texture at least this large (bytes) that no frame has drawn for <see cref="IdleSeconds"/> is given back.</summary>
    internal const int LargePicture = 1 << 20;
    internal const double IdleSeconds = 20;

    /// <summary>
    /// Whether a texture is given back now: undrawn for long enough, not held, not being decoded
    /// afresh, and large or let go by what held it.
    /// </summary>
    internal static bool GivenBack(double idleSeconds, long bytes, bool held, bool letGo, bool decoding) =>
        !held && !decoding && idleSeconds >= IdleSeconds && (letGo || bytes >= LargePicture);

    public void Hold(Sprite sprite)
    {
        _holders[sprite] = _holders.GetValueOrDefault(sprite) + 1;
        _letGo.Remove(sprite);
        Preload(sprite);
    }

    public void LetGo(Sprite sprite)
    {
        if (!_holders.TryGetValue(sprite, out var n)) return;
        if (n > 1) _holders[sprite] = n - 1;
        else
        {
            _holders.Remove(sprite);
            _letGo.Add(sprite);
        }
    }

    /// <summary>The largest power of two, up to 4, that the window's scale can shrink a picture by and still draw it pixel for pixel.</summary>
    internal static int ShrinkFor(float viewScale)
    {
        var shrink = 1;
        while (shrink < 4 && viewScale * shrink * 2 <= 1.0001f) shrink *= 2;
        return shrink;
    }

    /// <summary>Starts decoding a picture on a pool thread; it is uploaded between frames, or at its first draw.</summary>
    public void Preload(Sprite sprite)
    {
        if (sprite.Texture is not null) return;
        Decode(sprite, ShrinkFor(_viewScale));
    }

    /// <summary>
    /// Pictures decoded before the renderer exists, while the window and its graphics device open:
    /// those of the first scene that would otherwise hold its first whole frame back by their decoding
    /// (a full-screen picture takes about 100 ms), handed to the renderer with <see cref="Adopt"/>.
    /// </summary>
    public sealed class EarlyPictures
    {
        internal List<(Sprite Sprite, Task<Decoded?> Decoding)> Started { get; } = new();

        /// <param name="viewScale">How the window will scale the virtual screen (which sets the shrink, as at a first draw).</param>
        public static EarlyPictures Start(IEnumerable<Sprite> sprites, float viewScale, Platform.Log log)
        {
            var early = new EarlyPictures();
            var shrink = ShrinkFor(viewScale);
            foreach (var sprite in sprites) early.Started.Add((sprite, Task.Run(() => Decode(sprite, shrink, log))));
            return early;
        }
    }

    /// <summary>Takes over pictures decoded before the renderer existed: uploaded between frames, or at their first draw, as any other.</summary>
    public void Adopt(EarlyPictures early)
    {
        foreach (var (sprite, decoding) in early.Started)
            if (sprite.Texture is null) _decoding.TryAdd(sprite, decoding);
    }

    private void Decode(Sprite sprite, int shrink)
    {
        if (_decoding.ContainsKey(sprite)) return;
        var log = _log;
        _decoding[sprite] = Task.Run(async () =>
        {
            // Two at a time: each decode holds buffers of several times the picture's size.
            await Decoders.WaitAsync().ConfigureAwait(false);
            try { return Decode(sprite, shrink, log); }
            finally { Decoders.Release(); }
        });
    }

    // PNG pictures are straight alpha; the batch blends premultiplied, so they are premultiplied here,
    // off the main thread, once per picture, and then shrunk (averaging premultiplied pixels). The
    // decoder's own buffer holds the pixels throughout; nothing of the picture's size is made managed.
    internal static unsafe Decoded? Decode(Sprite sprite, int shrink, Platform.Log log)
    {
        byte* px = null;
        try
        {
            using var s = sprite.OpenData();
            if (s is null) return null;
            int width, height, components;
            px = StbImageSharp.StbImage.stbi__load_and_postprocess_8bit(new StbImageSharp.StbImage.stbi__context(s), &width, &height, &components, (int)StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (px is null) throw new InvalidDataException(StbImageSharp.StbImage.stbi__g_failure_reason ?? "not a picture");
            var pixels = new Span<byte>(px, width * height * 4);
            Premultiply(pixels);
            // A picture too small to shrink that far is shrunk less.
            while (shrink > 1 && (width < shrink * 16 || height < shrink * 16)) shrink /= 2;
            if (shrink == 1)
            {
                var whole = new Decoded(px, width, height, 1);
                px = null;
                return whole;
            }
            var (w, h) = ShrunkSize(width, height, shrink);
            var small = (byte*)Marshal.AllocHGlobal(w * h * 4);
            Shrink(pixels, width, height, shrink, new Span<byte>(small, w * h * 4));
            return new Decoded(small, w, h, shrink);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException or InvalidDataException or NotSupportedException)
        {
            log.Error($"picture {sprite.Name} could not be decoded: {e.Message}");
            return null;
        }
        finally
        {
            if (px is not null) Marshal.FreeHGlobal((IntPtr)px);
        }
    }

    /// <summary>Straight-alpha pixels (RGBA) multiplied by their alpha, in place.</summary>
    internal static void Premultiply(Span<byte> px)
    {
        for (var i = 0; i < px.Length; i += 4)
        {
            var a = px[i + 3];
            if (a == 255) continue;
            px[i] = (byte)(px[i] * a / 255);
            px[i + 1] = (byte)(px[i + 1] * a / 255);
            px[i + 2] = (byte)(px[i + 2] * a / 255);
        }
    }

    internal static (int Width, int Height) ShrunkSize(int width, int height, int by) => ((width + by - 1) / by, (height + by - 1) / by);

    /// <summary>Each block of <paramref name="by"/> × <paramref name="by"/> pixels averaged into one; the edge blocks of a size that does not divide are averaged over what they hold.</summary>
    internal static (int Width, int Height, byte[] Pixels) Shrink(byte[] px, int width, int height, int by)
    {
        var (w, h) = ShrunkSize(width, height, by);
        var small = new byte[w * h * 4];
        Shrink(px, width, height, by, small);
        return (w, h, small);
    }

    private static void Shrink(ReadOnlySpan<byte> px, int width, int height, int by, Span<byte> small)
    {
        var (w, h) = ShrunkSize(width, height, by);
        for (var y = 0; y < h; y++)
        {
            var y1 = Math.Min(height, (y + 1) * by);
            for (var x = 0; x < w; x++)
            {
                var x1 = Math.Min(width, (x + 1) * by);
                int r = 0, g = 0, b = 0, a = 0, n = 0;
                for (var sy = y * by; sy < y1; sy++)
                {
                    var row = sy * width;
                    for (var sx = x * by; sx < x1; sx++)
                    {
                        var i = (row + sx) * 4;
                        r += px[i]; g += px[i + 1]; b += px[i + 2]; a += px[i + 3];
                        n++;
                    }
                }
                var o = (y * w + x) * 4;
                small[o] = (byte)((r + n / 2) / n);
                small[o + 1] = (byte)((g + n / 2) / n);
                small[o + 2] = (byte)((b + n / 2) / n);
                small[o + 3] = (byte)((a + n / 2) / n);
            }
        }
    }

    /// <summary>Uploads pictures whose decoding has finished, until <paramref name="budgetSeconds"/> is spent; gives back those long not drawn.</summary>
    public void UploadReady(double budgetSeconds)
    {
        var now = Platform.PreciseSleep.Now;
        if (now >= _nextIdleCheck)
        {
            _nextIdleCheck = now + 1;
            GiveBackIdle(now);
        }
        if (_decoding.Count == 0) return;
        var until = now + budgetSeconds;
        _uploadable.Clear();
        foreach (var (sprite, task) in _decoding)
            if (task.IsCompleted) _uploadable.Add(sprite);
        foreach (var sprite in _uploadable)
        {
            if (Platform.PreciseSleep.Now >= until) break;
            Upload(sprite, _decoding[sprite].Result);
        }
    }

    // ---- the .NET heap, compacted while the screen stands still ----
    //
    // The collector keeps the space that a burst of work (a scene's build, a ranking's 10,000 rows,
    // the Stats figures) freed committed, 8–12 MB where the live objects take 1–2 MB, and its usual
    // collections do not give it back. Once the screen has stood still for a second, one compacting
    // collection on a pool thread does (3–7 ms, begun while the main thread sleeps between ticks; with
    // nothing moving, no frame shows it), at most every ten seconds.

    private double _drawnAt;
    private double _compactedAt = double.NegativeInfinity;
    private int _compacting;

    /// <summary>Space the collector holds beyond the heap's own size before a still screen has it compacted.</summary>
    internal const long SlackToCompact = 4 << 20;

    /// <summary>Whether to compact now: the screen still for a second, ten since the last compaction, and enough slack.</summary>
    internal static bool CompactNow(double stillSeconds, double sinceCompaction, long committed, long heap) =>
        stillSeconds >= 1 && sinceCompaction >= 10 && committed - heap >= SlackToCompact;

    /// <summary>A frame found unchanged and not drawn: the screen stands still.</summary>
    public void Still(double now)
    {
        if (now - _drawnAt < 1 || now - _compactedAt < 10 || Volatile.Read(ref _compacting) != 0) return;
        var info = GC.GetGCMemoryInfo();
        if (!CompactNow(now - _drawnAt, now - _compactedAt, info.TotalCommittedBytes, info.HeapSizeBytes)) return;
        _compactedAt = now;
        Volatile.Write(ref _compacting, 1);
        Task.Run(() =>
        {
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            Platform.NativeHeap.Trim();
            Volatile.Write(ref _compacting, 0);
        });
    }

    private void GiveBackIdle(double now)
    {
        _idle.Clear();
        foreach (var (sprite, held) in _held)
            if (sprite.Texture is Texture2D t && !ReferenceEquals(t, _white) && GivenBack(now - held.DrawnAt, (long)t.Width * t.Height * 4, _holders.ContainsKey(sprite), _letGo.Contains(sprite), _decoding.ContainsKey(sprite)))
                _idle.Add(sprite);
        foreach (var sprite in _idle)
        {
            ((Texture2D)sprite.Texture!).Dispose();
            sprite.Texture = null;
            _held.Remove(sprite);
            _letGo.Remove(sprite);
        }
    }

    private Texture2D Upload(Sprite sprite, Decoded? decoded)
    {
        _decoding.Remove(sprite);
        var old = sprite.Texture as Texture2D;
        if (decoded is null)
        {
            if (old is not null) return old; // a finer copy could not be made: the coarse one stays
            sprite.Texture = _white;
            return _white;
        }
        var tex = new Texture2D(_device, decoded.Width, decoded.Height);
        UploadInBands(tex, decoded);
        sprite.Texture = tex;
        if (old is not null && !ReferenceEquals(old, _white))
        {
            old.Dispose();
            _replaced = true;
        }
        _held[sprite] = (Platform.PreciseSleep.Now, decoded.Shrink);
        // Decoding leaves large buffers behind that a quiet game would keep for a long time: once a
        // batch of pictures is in, a background collection gives that memory back, and the C heap
        // (the decoders' and the driver's buffers) its free pages.
        _uploadedBytes += decoded.Length;
        decoded.Dispose();
        if (_decoding.Count == 0 && _uploadedBytes >= 16 << 20)
        {
            _uploadedBytes = 0;
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            Task.Run(Platform.NativeHeap.Trim);
        }
        return tex;
    }

    // The texture takes its pixels a band of rows at a time through one small array, which stays
    // off the large-object heap (the graphics library copies what it is handed).
    private byte[] _band = new byte[64 << 10];

    private void UploadInBands(Texture2D tex, Decoded decoded)
    {
        var rowBytes = decoded.Width * 4;
        if (_band.Length < rowBytes) _band = new byte[rowBytes];
        var rows = _band.Length / rowBytes;
        for (var y = 0; y < decoded.Height; y += rows)
        {
            var n = Math.Min(rows, decoded.Height - y);
            decoded.Row(y, n).CopyTo(_band);
            tex.SetData(0, new XRect(0, y, decoded.Width, n), _band, 0, n * rowBytes);
        }
    }

    /// <summary>Whether a picture on screen has been replaced by a finer copy since the last call: the frame is to be drawn again.</summary>
    public bool TakeReplaced()
    {
        var r = _replaced;
        _replaced = false;
        return r;
    }

    /// <summary>A frame drawn since <see cref="Begin"/> left out a picture still being decoded; it is to be drawn again.</summary>
    public bool MissedPictures { get; private set; }

    private double _waitUntil;

    /// <summary>The next frames wait for every picture they show, however long it takes (for a screenshot).</summary>
    public bool WaitForAllPictures { get; set; }

    // A picture not yet decoded at its first draw starts decoding then; such pictures get a few
    // milliseconds in all per frame, after which the frame goes without them (as a scene's first
    // frames do, under the loading curtain) rather than stall, and is drawn again.
    private Texture2D? TextureOf(Sprite? sprite)
    {
        if (sprite is null) return _white;
        if (sprite.Texture is Texture2D t) return t;
        _picturesDecoded++;
        if (!_decoding.TryGetValue(sprite, out var task))
        {
            Preload(sprite);
            task = _decoding[sprite];
        }
        var left = WaitForAllPictures ? Timeout.Infinite : (int)Math.Max(0, (_waitUntil - Platform.PreciseSleep.Now) * 1000);
        if (task.Wait(left)) return Upload(sprite, task.Result);
        MissedPictures = true;
        return null;
    }

    /// <summary>
    /// Every picture of <paramref name="frame"/> counts as shown now, whether the frame is drawn, found
    /// unchanged and skipped (a paused battle), or partly kept in a picture (an idle menu's background):
    /// a picture on screen is never given back.
    /// </summary>
    public void MarkShown(DrawList frame)
    {
        var now = Platform.PreciseSleep.Now;
        for (var i = 0; i < frame.Count; i++)
            if (frame.SpriteAt(i) is { } sprite && _held.TryGetValue(sprite, out var held))
                _held[sprite] = (now, held.Shrink);
    }

    // Notes the draw (for giving back idle pictures), and asks for a finer copy of a picture drawn
    // larger than its texture holds (by more than a quarter).
    private void Drawn(Sprite sprite, Texture2D tex, float screenWidth, float sourceWidth)
    {
        if (!_held.TryGetValue(sprite, out var held)) return;
        _held[sprite] = (Platform.PreciseSleep.Now, held.Shrink);
        if (held.Shrink > 1 && screenWidth > sourceWidth / held.Shrink * 1.25f && !_decoding.ContainsKey(sprite))
        {
            var need = held.Shrink;
            while (need > 1 && screenWidth > sourceWidth / need * 1.25f) need /= 2;
            Decode(sprite, need);
        }
    }

    /// <summary>A picture of the whole window (the kept front of a frame), drawn over it as it is.</summary>
    public void DrawPicture(Texture2D picture)
    {
        End();
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _batch.Draw(picture, XVector2.Zero, XColor.White);
        _batch.End();
        StartBatch(_clips.Count > 0 ? _clips.Peek() : null);
    }

    public void DrawQuad(Sprite? sprite, in Affine world, Rect dest, Rect source, Color color)
    {
        if (TextureOf(sprite) is not { } tex) return;
        var colLen = MathF.Sqrt(world.A * world.A + world.B * world.B);
        XRect src;
        if (sprite is null || ReferenceEquals(tex, _white)) src = new XRect(0, 0, 1, 1);
        else
        {
            // The source is in the picture's own pixels; its texture may be a shrunk copy.
            var k = (float)tex.Width / sprite.Width;
            src = new XRect((int)MathF.Round(source.X * k), (int)MathF.Round(source.Y * k), Math.Max(1, (int)MathF.Round(source.Width * k)), Math.Max(1, (int)MathF.Round(source.Height * k)));
            Drawn(sprite, tex, colLen * dest.Width * _viewScale, source.Width);
        }
        var pos = world.Apply(dest.Min);
        var det = world.A * world.D - world.B * world.C;
        var rot = MathF.Atan2(world.B, world.A);
        var sx = colLen * dest.Width / src.Width;
        var sy = (colLen == 0 ? 0 : det / colLen) * dest.Height / src.Height;
        _batch.Draw(tex, new XVector2(pos.X, pos.Y), src, Premultiply(color), rot, XVector2.Zero, new XVector2(sx, sy), SpriteEffects.None, 0);
    }

    public void DrawRadial(Sprite? sprite, in Affine world, Rect dest, float fill, bool clockwise, Color color)
    {
        if (fill >= 0.999f) { DrawQuad(sprite, world, dest, new Rect(0, 0, sprite?.Width ?? 1, sprite?.Height ?? 1), color); return; }
        if (TextureOf(sprite) is not { } tex) return;
        if (sprite is not null && !ReferenceEquals(tex, _white))
            Drawn(sprite, tex, MathF.Sqrt(world.A * world.A + world.B * world.B) * dest.Width * _viewScale, sprite.Width);
        var m = world;
        End();
        const int segments = 64;
        var n = Math.Max(1, (int)MathF.Ceiling(segments * fill));
        var verts = new VertexPositionColorTexture[n * 3];
        var c = Premultiply(color);
        var center = dest.Center;
        Microsoft.Xna.Framework.Vector3 At(float turn)
        {
            // Starting at the top and going clockwise (y grows downwards on screen).
            var ang = (clockwise ? turn : -turn) * MathF.PI * 2 - MathF.PI / 2;
            var p = new Vector2(center.X + MathF.Cos(ang) * dest.Width, center.Y + MathF.Sin(ang) * dest.Height);
            p = new Vector2(Mathf.Clamp(p.X, dest.X, dest.XMax), Mathf.Clamp(p.Y, dest.Y, dest.YMax));
            var w = m.Apply(p);
            return new Microsoft.Xna.Framework.Vector3(w.X, w.Y, 0);
        }
        XVector2 Uv(Microsoft.Xna.Framework.Vector3 wp)
        {
            m.TryInvert(out var inv);
            var l = inv.Apply(new Vector2(wp.X, wp.Y));
            return new XVector2((l.X - dest.X) / dest.Width, (l.Y - dest.Y) / dest.Height);
        }
        var cw = world.Apply(center);
        var cv = new Microsoft.Xna.Framework.Vector3(cw.X, cw.Y, 0);
        for (var i = 0; i < n; i++)
        {
            var a0 = fill * i / n;
            var a1 = fill * (i + 1) / n;
            var p0 = At(a0);
            var p1 = At(a1);
            verts[i * 3] = new VertexPositionColorTexture(cv, c, new XVector2(0.5f, 0.5f));
            verts[i * 3 + 1] = new VertexPositionColorTexture(p0, c, Uv(p0));
            verts[i * 3 + 2] = new VertexPositionColorTexture(p1, c, Uv(p1));
        }
        var vp = _device.Viewport;
        _effect.World = _view;
        _effect.View = XMatrix.Identity;
        _effect.Projection = XMatrix.CreateOrthographicOffCenter(0, vp.Width, vp.Height, 0, 0, 1);
        _effect.Texture = tex;
        _device.BlendState = BlendState.AlphaBlend;
        _device.ScissorRectangle = _clips.Count > 0 ? _clips.Peek() : _device.Viewport.Bounds;
        _device.RasterizerState = _scissor;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserPrimitives(PrimitiveType.TriangleList, verts, 0, n);
        }
        StartBatch(_clips.Count > 0 ? _clips.Peek() : null);
    }

    internal const int GlyphPage = 512;
    internal const float LargestGlyph = 400;

    private SpriteFontBase? Font(FontStyle style, float pixelSize) =>
        (style == FontStyle.Bold ? _bold : _regular)?.GetFont(Math.Clamp(pixelSize, 4, LargestGlyph));

    public void DrawText(string text, FontStyle style, float size, in Affine world, Vector2 position, Color color)
    {
        var colLen = MathF.Sqrt(world.A * world.A + world.B * world.B);
        var det = world.A * world.D - world.B * world.C;
        var scale = colLen * _viewScale;
        // Rasterise at the size the glyphs will have in the window, so that text stays crisp.
        var px = MathF.Max(4, MathF.Round(size * scale));
        if (Font(style, px) is not { } font) return;
        var k = size / px;
        var pos = world.Apply(position);
        var sy = colLen == 0 ? 0 : det / colLen;
        try
        {
            font.DrawText(_batch, text, new XVector2(pos.X, pos.Y), Premultiply(color), MathF.Atan2(world.B, world.A), XVector2.Zero,
                new XVector2(colLen * k, sy * k));
        }
        catch (Exception e) when (e.Message.StartsWith("Could not add rect", StringComparison.Ordinal))
        {
            // A glyph larger than a whole glyph page (of the shipped fonts only U+FDFD, from about
            // 150 px): the rest of the text is left out rather than the game stopped, and said once.
            if (_tooLarge.Add(text)) _log.Error($"a text could not be drawn at {px} px, a glyph is larger than a glyph page: {Platform.LogText.Printable(text)}");
        }
    }

    private readonly HashSet<string> _tooLarge = new();

    public float Measure(string text, FontStyle style, float size) =>
        Font(style, size) is { } font ? font.MeasureString(text).X : _approximate.Measure(text, style, size);

    public float LineHeight(FontStyle style, float size) => size * 1.3f;

    public void PushClip(Rect screenRect)
    {
        var tl = XVector2.Transform(new XVector2(screenRect.X, screenRect.Y), _view);
        var br = XVector2.Transform(new XVector2(screenRect.XMax, screenRect.YMax), _view);
        var r = new XRect((int)tl.X, (int)tl.Y, Math.Max(0, (int)(br.X - tl.X)), Math.Max(0, (int)(br.Y - tl.Y)));
        if (_clips.Count > 0) r = XRect.Intersect(r, _clips.Peek());
        End();
        _clips.Push(r);
        StartBatch(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        End();
        _clips.Pop();
        StartBatch(_clips.Count > 0 ? _clips.Peek() : null);
    }

    public void Dispose()
    {
        _batch.Dispose();
        _white.Dispose();
        _effect.Dispose();
        _scissor.Dispose();
        _regular?.Dispose();
        if (!ReferenceEquals(_bold, _regular)) _bold?.Dispose();
    }
}
