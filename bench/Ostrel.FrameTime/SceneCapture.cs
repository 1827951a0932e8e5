/*
 * Turns the engine's current scene into plain lists of meshes, cameras, labels and UI draw calls,
 * and stores those lists in a binary file or reads them back. Take fills the world part camera by
 * camera, then walks the screen canvases through AddTree, which hands images and labels to
 * AddImage and AddLabel. Draws refer to meshes by their position in Meshes, and the UI list keeps
 * the order of the walk, so neither list may be reordered. Save and Load agree only through the
 * order and types of their fields, so a change to one needs the same change in the other.
 */
using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Raylib.UI;
using Ostrel.Engine.Raylib.World;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using EngineColor = Ostrel.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using Transform = Ostrel.Engine.Scene.Transform;

namespace Ostrel.FrameTime;

/// <summary>
/// One frame of the game as the window draws it, in raylib's terms: the uploaded meshes, each camera
/// with its light and its draws, the world labels where they land on screen, and the screen UI as the
/// rectangles and text lines the UI pass draws. The plain program draws exactly this, every frame.
/// </summary>
internal sealed class SceneCapture
{
    private const int CornerSegments = 12;

    public int Width { get; set; }

    public int Height { get; set; }

    public RlColor Background { get; set; }

    /// <summary>
    /// Holds each captured mesh object once, however many renderers or cameras draw it.
    /// CapturedDraw.Mesh is an index into this list.
    /// </summary>
    public List<CapturedMesh> Meshes { get; } = [];

    public List<CapturedCamera> Cameras { get; } = [];

    public List<UiOp> Ui { get; } = [];

    /// <summary>
    /// Counts triangles per draw, not per mesh: a 36-index mesh drawn by two renderers under one
    /// camera adds 12 twice, giving 24. Labels and UI are left out.
    /// </summary>
    public int TriangleCount
    {
        get
        {
            var sum = 0;
            foreach (var camera in Cameras)
            {
                foreach (var draw in camera.Draws)
                {
                    sum += Meshes[draw.Mesh].Indices.Length / 3;
                }
            }

            return sum;
        }
    }

    public int DrawCallCount
    {
        get
        {
            var sum = 0;
            foreach (var camera in Cameras)
            {
                // A world label counts as two draw calls and a UI entry as one, so 10 draws, 3
                // labels and 5 UI entries give 10 + 6 + 5 = 21.
                sum += camera.Draws.Count + (camera.Labels.Count * 2);
            }

            foreach (var op in Ui)
            {
                sum += 1;
            }

            return sum;
        }
    }

    public int GlyphCount
    {
        get
        {
            var sum = 0;
            foreach (var camera in Cameras)
            {
                foreach (var label in camera.Labels)
                {
                    // Doubled to agree with the two draws per world label in DrawCallCount. Length
                    // counts UTF-16 units, spaces included.
                    sum += label.Text.Length * 2;
                }
            }

            foreach (var op in Ui)
            {
                // Only text entries carry a string; the rest have null here and add zero.
                sum += op.Text?.Length ?? 0;
            }

            return sum;
        }
    }

    /// <summary>What the world, particle and UI passes would draw for <paramref name="context"/> now.</summary>
    public static SceneCapture Take(EngineContext context, int width, int height, EngineColor background)
    {
        var capture = new SceneCapture { Width = width, Height = height, Background = ToRaylib(background) };
        var list = new SceneDrawList();
        // Must run before the list's cameras, light, renderers and labels are read below.
        list.Gather(context.World);
        // Keyed by object identity and shared by all cameras: a mesh seen again reuses its index,
        // while two separate meshes with equal content get an entry each.
        var meshIndex = new Dictionary<Mesh, int>(ReferenceEqualityComparer.Instance);
        for (var c = 0; c < list.Cameras.Count; c++)
        {
            var camera = list.Cameras[c];
            var light = list.Light;
            // With no light in the scene, this fixed direction and the fixed colours below stand
            // in, so the light fields are always filled.
            var direction = light is null ? Vector3.Normalize(new Vector3(0.45f, -1f, 0.35f)) : Vector3.Normalize(light.Direction);
            // Only the first camera gets a clear colour; later ones carry null. The light
            // direction goes through the same RaylibSpace.Point as the mesh vertices, which keeps
            // lighting and geometry in one space.
            var shot = new CapturedCamera
            {
                View = RaylibSpace.View(camera),
                Near = camera.NearClipPlane,
                Far = camera.FarClipPlane,
                Clear = c == 0 ? ToRaylib(camera.ClearColor) : null,
                LightDirection = RaylibSpace.Point(direction),
                LightColor = light is null ? new Vector3(0.7f) : RaylibSpace.Rgb(light.Color) * light.Intensity,
                Sky = light is null ? new Vector3(0.44f, 0.46f, 0.52f) : RaylibSpace.Rgb(light.AmbientColor),
                Ground = light is null ? new Vector3(0.30f, 0.28f, 0.27f) : RaylibSpace.Rgb(light.GroundColor),
            };
            foreach (var (renderer, mesh) in list.Renderers)
            {
                // Tested before the mesh is registered, so a mesh that no camera draws never
                // enters Meshes and is never converted.
                if (!camera.DrawsLayer(renderer.SceneObject.Layer) || mesh.Triangles.Length == 0 || mesh.VertexCount == 0)
                {
                    continue;
                }

                if (!meshIndex.TryGetValue(mesh, out var index))
                {
                    // The count before the Add is the position the new mesh will take.
                    // CapturedMesh.From throws on a mesh with too many vertices, which ends the
                    // whole capture.
                    index = capture.Meshes.Count;
                    meshIndex[mesh] = index;
                    capture.Meshes.Add(CapturedMesh.From(mesh));
                }

                var material = renderer.SharedMaterial;
                // A renderer without a material is recorded as white, without emission, and lit.
                shot.Draws.Add(new CapturedDraw(
                    index,
                    RaylibSpace.Matrix(renderer.Transform.LocalToWorldMatrix),
                    material is null ? Vector4.One : RaylibSpace.Rgba(material.Color),
                    material is null ? Vector3.Zero : RaylibSpace.Rgb(material.Emission),
                    material?.Unlit ?? false));
            }

            // Converts the camera's own pixels to capture pixels: a capture 1080 high over a
            // camera 540 high gives 2.
            var scale = height / camera.PixelHeight;
            foreach (var label in list.WorldLabels)
            {
                if (!camera.DrawsLayer(label.SceneObject.Layer))
                {
                    continue;
                }

                var viewport = camera.WorldToViewportPoint(label.Transform.Position);
                // Only depth is tested, and a label exactly on a clip plane is dropped. One beyond
                // the left, right, top or bottom edge is still recorded.
                if (viewport.Z <= camera.NearClipPlane || viewport.Z >= camera.FarClipPlane)
                {
                    continue;
                }

                // World font size to pixels: 0.5 units at a Y scale of 2, 40 pixels per unit at
                // that depth and a scale of 2 give 80. The absolute value keeps a mirrored label's
                // size positive.
                var size = label.FontSize * MathF.Abs(label.Transform.LossyScale.Y) * camera.PixelsPerUnitAt(viewport.Z) * scale;
                if (size >= 1f)
                {
                    // Viewport Y grows upwards and screen Y downwards, hence the flip: 0.25 in a
                    // 1080-high capture lands at 810.
                    shot.Labels.Add(new CapturedLabel(label.Text, new Vector2(viewport.X * width, (1f - viewport.Y) * height), size, ToRaylib(label.Color), viewport.Z));
                }
            }

            // Farthest first, so nearer labels come later and cover those behind them. The sort is
            // not stable, so labels at equal depth may come out in either order.
            shot.Labels.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
            capture.Cameras.Add(shot);
        }

        var registry = context.TryGetSystem<CanvasRegistry>();
        if (registry is not null)
        {
            // The canvases are walked in list order and that becomes the UI order, so the sort has
            // to come first.
            registry.Sort();
            foreach (var canvas in registry.Canvases)
            {
                if (canvas.IsScreenSpace && canvas.IsActiveAndEnabled)
                {
                    capture.AddTree(canvas.Transform, canvas.ScaleFactor, 0f, height);
                }
            }
        }

        return capture;
    }

    /// <summary>
    /// Writes the capture field by field, with a count before each list and no field names or
    /// version marker. An existing file at the path is overwritten.
    /// </summary>
    public void Save(string path)
    {
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write(Width);
        writer.Write(Height);
        Write(writer, Background);
        writer.Write(Meshes.Count);
        foreach (var mesh in Meshes)
        {
            Write(writer, mesh.Vertices);
            Write(writer, mesh.Normals);
            // A length of zero is valid here and means the mesh has no vertex colours.
            writer.Write(mesh.Colors.Length);
            writer.Write(mesh.Colors);
            writer.Write(mesh.Indices.Length);
            foreach (var index in mesh.Indices)
            {
                // The index is a ushort, so this writes two bytes, which Load takes back with
                // ReadUInt16. Changing the index type changes the file layout.
                writer.Write(index);
            }
        }

        writer.Write(Cameras.Count);
        foreach (var camera in Cameras)
        {
            Write(writer, camera.View.Position);
            Write(writer, camera.View.Target);
            Write(writer, camera.View.Up);
            writer.Write(camera.View.FovY);
            writer.Write(camera.Near);
            writer.Write(camera.Far);
            writer.Write(camera.Clear.HasValue);
            // The colour bytes are written even when there is no clear colour, so Load reads them
            // in both cases and lets the flag before them decide.
            Write(writer, camera.Clear ?? default);
            Write(writer, camera.LightDirection);
            Write(writer, camera.LightColor);
            Write(writer, camera.Sky);
            Write(writer, camera.Ground);
            writer.Write(camera.Draws.Count);
            foreach (var draw in camera.Draws)
            {
                writer.Write(draw.Mesh);
                Write(writer, draw.Matrix);
                Write(writer, draw.Color);
                Write(writer, draw.Emission);
                writer.Write(draw.Unlit);
            }

            writer.Write(camera.Labels.Count);
            foreach (var label in camera.Labels)
            {
                writer.Write(label.Text);
                Write(writer, label.Centre);
                writer.Write(label.Size);
                Write(writer, label.Color);
                writer.Write(label.Depth);
            }
        }

        writer.Write(Ui.Count);
        foreach (var op in Ui)
        {
            writer.Write((int)op.Kind);
            writer.Write(op.X);
            writer.Write(op.Y);
            writer.Write(op.Width);
            writer.Write(op.Height);
            writer.Write(op.Roundness);
            writer.Write(op.LineWidth);
            Write(writer, op.Color);
            // BinaryWriter cannot write a null string, so entries without text store an empty one
            // and Load restores the null from the kind.
            writer.Write(op.Text ?? string.Empty);
            writer.Write(op.Bold);
            writer.Write(op.Size);
            writer.Write(op.Align);
        }
    }

    /// <summary>
    /// Mirrors Save step by step. It relies on C# evaluating initializers and arguments from left
    /// to right, so reordering them here changes which bytes land in which field. A file that ends
    /// early makes the reader throw.
    /// </summary>
    public static SceneCapture Load(string path)
    {
        using var reader = new BinaryReader(File.OpenRead(path));
        var capture = new SceneCapture { Width = reader.ReadInt32(), Height = reader.ReadInt32(), Background = ReadColor(reader) };
        var meshes = reader.ReadInt32();
        for (var i = 0; i < meshes; i++)
        {
            var vertices = ReadFloats(reader);
            var normals = ReadFloats(reader);
            var colors = reader.ReadBytes(reader.ReadInt32());
            var indices = new ushort[reader.ReadInt32()];
            for (var j = 0; j < indices.Length; j++)
            {
                indices[j] = reader.ReadUInt16();
            }

            capture.Meshes.Add(new CapturedMesh(vertices, normals, colors, indices));
        }

        var cameras = reader.ReadInt32();
        for (var i = 0; i < cameras; i++)
        {
            // The projection is not stored in the file; it is set to perspective here.
            var camera = new CapturedCamera
            {
                View = new Raylib_cs.Camera3D { Position = ReadVector3(reader), Target = ReadVector3(reader), Up = ReadVector3(reader), FovY = reader.ReadSingle(), Projection = Raylib_cs.CameraProjection.Perspective },
                Near = reader.ReadSingle(),
                Far = reader.ReadSingle(),
            };
            var hasClear = reader.ReadBoolean();
            var clear = ReadColor(reader);
            camera.Clear = hasClear ? clear : null;
            camera.LightDirection = ReadVector3(reader);
            camera.LightColor = ReadVector3(reader);
            camera.Sky = ReadVector3(reader);
            camera.Ground = ReadVector3(reader);
            var draws = reader.ReadInt32();
            for (var j = 0; j < draws; j++)
            {
                camera.Draws.Add(new CapturedDraw(reader.ReadInt32(), ReadMatrix(reader), ReadVector4(reader), ReadVector3(reader), reader.ReadBoolean()));
            }

            var labels = reader.ReadInt32();
            for (var j = 0; j < labels; j++)
            {
                camera.Labels.Add(new CapturedLabel(reader.ReadString(), ReadVector2(reader), reader.ReadSingle(), ReadColor(reader), reader.ReadSingle()));
            }

            capture.Cameras.Add(camera);
        }

        var ops = reader.ReadInt32();
        for (var i = 0; i < ops; i++)
        {
            var kind = (UiOpKind)reader.ReadInt32();
            var op = new UiOp(kind, reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), ReadColor(reader));
            var text = reader.ReadString();
            // Text comes before Bold, Size and Align in the file, so it is read into a local first
            // and kept only for the Text kind.
            op = op with { Text = kind == UiOpKind.Text ? text : null, Bold = reader.ReadBoolean(), Size = reader.ReadSingle(), Align = reader.ReadInt32() };
            capture.Ui.Add(op);
        }

        return capture;
    }

    private static RlColor ToRaylib(EngineColor color) =>
        new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    /// <summary>
    /// Rounds, then clamps: 0.5 becomes 127.5 and then 128, while 1.2 becomes 306 and is held at
    /// 255.
    /// </summary>
    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    /// <summary>
    /// Expresses a corner radius in pixels as a fraction of half the shorter side: radius 10 on a
    /// 200 by 40 box gives 20 / 40 = 0.5, and 20 or more gives 1. An empty box returns 0 instead of
    /// dividing by zero.
    /// </summary>
    private static float Roundness(float width, float height, float radius)
    {
        var shorter = MathF.Min(width, height);
        return shorter <= 0f ? 0f : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    private static void Write(BinaryWriter writer, RlColor color)
    {
        writer.Write(color.R);
        writer.Write(color.G);
        writer.Write(color.B);
        writer.Write(color.A);
    }

    private static void Write(BinaryWriter writer, Vector2 v)
    {
        writer.Write(v.X);
        writer.Write(v.Y);
    }

    private static void Write(BinaryWriter writer, Vector3 v)
    {
        writer.Write(v.X);
        writer.Write(v.Y);
        writer.Write(v.Z);
    }

    private static void Write(BinaryWriter writer, Vector4 v)
    {
        writer.Write(v.X);
        writer.Write(v.Y);
        writer.Write(v.Z);
        writer.Write(v.W);
    }

    /// <summary>
    /// Goes row by row through the matrix indexer; ReadMatrix uses the same loops, so each element
    /// returns to its place.
    /// </summary>
    private static void Write(BinaryWriter writer, Matrix4x4 m)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                writer.Write(m[row, column]);
            }
        }
    }

    /// <summary>
    /// The length goes first so that ReadFloats can size its array; an empty array comes back
    /// empty.
    /// </summary>
    private static void Write(BinaryWriter writer, float[] values)
    {
        writer.Write(values.Length);
        foreach (var value in values)
        {
            writer.Write(value);
        }
    }

    private static RlColor ReadColor(BinaryReader reader) => new(reader.ReadByte(), reader.ReadByte(), reader.ReadByte(), reader.ReadByte());

    private static Vector2 ReadVector2(BinaryReader reader) => new(reader.ReadSingle(), reader.ReadSingle());

    private static Vector3 ReadVector3(BinaryReader reader) => new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());

    private static Vector4 ReadVector4(BinaryReader reader) => new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());

    private static Matrix4x4 ReadMatrix(BinaryReader reader)
    {
        var m = default(Matrix4x4);
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                m[row, column] = reader.ReadSingle();
            }
        }

        return m;
    }

    private static float[] ReadFloats(BinaryReader reader)
    {
        var values = new float[reader.ReadInt32()];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = reader.ReadSingle();
        }

        return values;
    }

    // The UI pass's walk, written down as the calls it makes.
    private void AddTree(Transform transform, float scale, float sink, float screenHeight)
    {
        var sceneObject = transform.SceneObject;
        // Returning here also skips the children, so an inactive or destroyed object hides its
        // whole subtree.
        if (!sceneObject.ActiveSelf || sceneObject.IsDestroyed)
        {
            return;
        }

        var button = sceneObject.GetComponent<Button>();
        var pressed = ButtonShades.IsPressed(button);
        if (pressed)
        {
            // Screen Y grows downwards, so a pressed button moves down. The parameter is a local
            // copy: the shift reaches this object's graphics and its descendants but not its
            // siblings, and nested pressed buttons add up.
            sink += ButtonShades.PressedSink * scale;
        }

        foreach (var component in sceneObject.Components)
        {
            if (component is not Graphic { Enabled: true, IsDestroyed: false } graphic || graphic.RectTransform is not { } rectTransform)
            {
                continue;
            }

            // As the UI pass: a scaled card draws its corners and text smaller with it.
            var screen = rectTransform.GetScreenRect(out var pixels);
            // The Y part of the reported pixel scale sizes corners, shadows, outlines and text.
            // The canvas scale passed down serves only the button sink.
            var here = pixels.Y;
            // Flips the rectangle to a top-left origin: with a screen 1080 high, a top edge at
            // 1000 becomes y = 80, plus any sink.
            var (x, y, w, h) = (screen.X, screenHeight - screen.YMax + sink, screen.Width, screen.Height);
            if (w <= 0f || h <= 0f)
            {
                continue;
            }

            // Images and labels check their own transparency in their methods. A raw image is
            // recorded as a flat rectangle in its colour, and a fully transparent one matches no
            // case.
            switch (graphic)
            {
                case Image image:
                    AddImage(image, x, y, w, h, here, button, pressed);
                    break;
                case RawImage raw when raw.Color.A > 0f:
                    Ui.Add(new UiOp(UiOpKind.Rect, x, y, w, h, 0f, 0f, ToRaylib(raw.Color)));
                    break;
                case Label label:
                    AddLabel(label, x, y, w, h, here, button);
                    break;
            }
        }

        // Children follow their parent's graphics, so they are drawn over them. Each child looks
        // up its own button for shading and inherits only the sink.
        foreach (var child in transform.ActiveChildren)
        {
            AddTree(child, scale, sink, screenHeight);
        }
    }

    private void AddImage(Image image, float x, float y, float w, float h, float scale, Button? button, bool pressed)
    {
        // The button's shade is applied before the transparency test, so the shaded alpha decides
        // whether anything is drawn.
        var color = ButtonShades.Image(image.Color, button, pressed);

        if (color.A <= 0f)
        {
            return;
        }

        var radius = image.CornerRadius * scale;
        var roundness = Roundness(w, h, radius);
        // Both shadow layers are added before the image so they lie beneath it. At scale 1 and
        // unpressed, the outer one is 4 wider, 2 taller, 9.6 lower and at 9% of the image's alpha;
        // the inner one is 6 lower at 18%.
        if (image.Shadow)
        {
            var drop = (pressed ? 2f : 6f) * scale;
            var alpha = color.A * (pressed ? 0.12f : 0.18f);
            var (fx, fy, fw, fh) = (x - (2f * scale), y + (drop * 1.6f), w + (4f * scale), h + (2f * scale));
            Ui.Add(new UiOp(UiOpKind.Rounded, fx, fy, fw, fh, Roundness(fw, fh, radius + (2f * scale)), 0f, ToRaylib(new EngineColor(0.05f, 0.1f, 0.2f, alpha * 0.5f))));
            Ui.Add(new UiOp(UiOpKind.Rounded, x, y + drop, w, h, roundness, 0f, ToRaylib(new EngineColor(0.05f, 0.1f, 0.2f, alpha))));
        }

        Ui.Add(new UiOp(roundness > 0f ? UiOpKind.Rounded : UiOpKind.Rect, x, y, w, h, roundness, 0f, ToRaylib(color)));
        // Added after the fill so the line lies on top, with the same roundness so that both
        // follow the same corners. The outline colour gets no button shade.
        if (image.OutlineColor is { } outline && image.OutlineWidth > 0f)
        {
            Ui.Add(new UiOp(roundness > 0f ? UiOpKind.RoundedLines : UiOpKind.RectLines, x, y, w, h, roundness, image.OutlineWidth * scale, ToRaylib(outline)));
        }
    }

    private void AddLabel(Label label, float x, float y, float w, float h, float scale, Button? button)
    {
        if (string.IsNullOrEmpty(label.Text) || label.Color.A <= 0f)
        {
            return;
        }

        var color = ButtonShades.Label(label.Color, button);

        var size = MathF.Max(1f, label.FontSize * scale);
        var lineHeight = size * 1.2f;
        var lines = label.Text.Split('\n');
        var height = lineHeight * lines.Length;
        // Places the block of lines in the box: two lines of size 20 are 48 high, so in a box of
        // 100 the middle case starts at y + 26 and the bottom case at y + 52. A block taller than
        // the box overflows instead of shrinking.
        var top = label.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => y,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => y + h - height,
            _ => y + ((h - height) * 0.5f),
        };
        // Splits each line's extra spacing evenly above and below the text: size 20 has a line
        // height of 24, so the first line moves down by 2.
        top += (lineHeight - size) * 0.5f;
        var align = label.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0,
            TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => 2,
            _ => 1,
        };
        for (var i = 0; i < lines.Length; i++)
        {
            // Each line is its own entry, blank ones included, and keeps the full box width for
            // Align to work in. Splitting on the newline leaves a carriage return from Windows
            // line ends, which is trimmed.
            Ui.Add(new UiOp(UiOpKind.Text, x, top + (i * lineHeight), w, 0f, 0f, 0f, ToRaylib(color)) { Text = lines[i].TrimEnd('\r'), Bold = label.Bold, Size = size, Align = align });
        }
    }

    /// <summary>The corner segments the UI pass rounds with.</summary>
    public static int Segments => CornerSegments;

    /// <summary>The font files the passes' shared font cache finds on this machine.</summary>
    public static string? FontFile(bool bold) => Ostrel.Engine.Raylib.Text.FontFiles.Find(File.Exists) is { } found ? (bold ? found.Bold : found.Regular) : null;

    /// <summary>The size the font cache bakes its faces at.</summary>
    public static int FontSize => Ostrel.Engine.Raylib.Text.FontCache.AtlasSize;
}

/// <summary>
/// Flat arrays ready for upload: three floats per vertex for positions and normals, four bytes per
/// vertex for colours or none at all, and three indices per triangle.
/// </summary>
internal sealed record CapturedMesh(float[] Vertices, float[] Normals, byte[] Colors, ushort[] Indices)
{
    /// <summary>The engine mesh as the window's mesh cache uploads it: z mirrored, two corners of each triangle swapped.</summary>
    public static CapturedMesh From(Mesh mesh)
    {
        var triangles = mesh.Triangles;
        var count = mesh.VertexCount;
        if (count > ushort.MaxValue)
        {
            throw new InvalidOperationException($"mesh {mesh.Name} is too big for 16-bit indices");
        }

        var vertices = new float[count * 3];
        var normals = new float[count * 3];
        var colors = mesh.Colors is null ? [] : new byte[count * 4];
        for (var i = 0; i < count; i++)
        {
            var p = RaylibSpace.Point(mesh.Vertices[i]);
            // A mesh without normals gets straight up for each vertex, so the normal array always
            // matches the vertex count.
            var n = mesh.Normals.Length > 0 ? RaylibSpace.Point(mesh.Normals[i]) : Vector3.UnitY;
            (vertices[i * 3], vertices[(i * 3) + 1], vertices[(i * 3) + 2]) = (p.X, p.Y, p.Z);
            (normals[i * 3], normals[(i * 3) + 1], normals[(i * 3) + 2]) = (n.X, n.Y, n.Z);
            if (mesh.Colors is { } source)
            {
                var c = source[i];
                colors[i * 4] = (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255);
                colors[(i * 4) + 1] = (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255);
                colors[(i * 4) + 2] = (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255);
                colors[(i * 4) + 3] = (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255);
            }
        }

        var indices = new ushort[triangles.Length];
        for (var i = 0; i < triangles.Length; i++)
        {
            // Mirroring z reverses the winding, and swapping the second and third corners turns it
            // back: corners 0, 1, 2 are read as 0, 2, 1. This relies on the triangle list holding
            // complete triples.
            var corner = (i % 3) switch { 1 => i + 1, 2 => i - 1, _ => i };
            indices[i] = (ushort)triangles[corner];
        }

        return new CapturedMesh(vertices, normals, colors, indices);
    }
}

internal sealed class CapturedCamera
{
    public Raylib_cs.Camera3D View { get; set; }

    public float Near { get; set; }

    public float Far { get; set; }

    /// <summary>
    /// Null means this camera does not clear the screen before drawing.
    /// </summary>
    public RlColor? Clear { get; set; }

    public Vector3 LightDirection { get; set; }

    public Vector3 LightColor { get; set; }

    public Vector3 Sky { get; set; }

    public Vector3 Ground { get; set; }

    public List<CapturedDraw> Draws { get; } = [];

    public List<CapturedLabel> Labels { get; } = [];
}

internal readonly record struct CapturedDraw(int Mesh, Matrix4x4 Matrix, Vector4 Color, Vector3 Emission, bool Unlit);

/// <summary>
/// Centre and Size are in capture pixels with Y growing downwards. Depth is the distance Take
/// sorted by.
/// </summary>
internal readonly record struct CapturedLabel(string Text, Vector2 Centre, float Size, RlColor Color, float Depth);

/// <summary>
/// Saved as the number behind the name, so reordering or inserting members changes the meaning of
/// files already written.
/// </summary>
internal enum UiOpKind
{
    Rect,
    Rounded,
    RoundedLines,
    RectLines,
    Text,
}

/// <summary>
/// X and Y are the top-left corner in pixels. LineWidth is above zero only for the two outline
/// kinds, and text entries leave Height at 0.
/// </summary>
internal readonly record struct UiOp(UiOpKind Kind, float X, float Y, float Width, float Height, float Roundness, float LineWidth, RlColor Color)
{
    public string? Text { get; init; }

    public bool Bold { get; init; }

    public float Size { get; init; }

    /// <summary>0 left, 1 centre, 2 right.</summary>
    public int Align { get; init; }
}
