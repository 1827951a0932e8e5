/*
 * Replays a saved frame description with raylib calls and offers three measurements of it: frame
 * times, time to the first frame, and an idle loop for CPU readings. Each entry point owns one
 * PlainScene for the length of the call. Its constructor loads the capture, opens the window and
 * uploads shader, meshes and fonts; Draw then issues the frame, cameras first and UI on top;
 * Dispose frees the resources and closes the window. The GL context must exist before anything is
 * uploaded and outlive everything that is freed.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ostrel.FrameTime;

/// <summary>
/// The baseline: a plain window program that draws a captured game frame with raylib alone, each
/// frame anew: the same meshes through the same lit shader, the same labels in the same fonts, the
/// same UI rectangles and text. Nothing of the engine runs.
/// </summary>
internal static unsafe class PlainSceneRun
{
    /// <summary>Frame times over <paramref name="frames"/> frames with the cap lifted.</summary>
    public static string Run(string capturePath, bool msaa, int frames, int warmUp)
    {
        // Disposed after the return expression is evaluated, so Summary reads resident memory with
        // the window still open.
        using var scene = new PlainScene(capturePath, msaa);
        var samples = new FrameSamples(warmUp, frames);
        // 300 frames after 60 of warm-up take 361 passes, because the first mark has nothing to
        // measure back to.
        for (var frame = 0; frame < frames + warmUp + 1 && !RL.WindowShouldClose(); frame++)
        {
            samples.Mark();
            scene.Draw();
            // Pass 5 lies inside the 60 warm-up frames that the harness passes in, so the slow
            // read-back of the screen falls in an interval that FrameSamples discards.
            if (frame == 5 && Environment.GetEnvironmentVariable("OSTREL_SHOT") is { } shot)
            {
                var image = RL.LoadImageFromScreen();
                RL.ExportImage(image, shot + ".plain.png");
                RL.UnloadImage(image);
            }
        }

        return samples.Summary($"plain msaa={(msaa ? "on" : "off")}") + System.FormattableString.Invariant($" meshes={scene.Capture.Meshes.Count} triangles={scene.Capture.TriangleCount} draw_calls={scene.Capture.DrawCallCount} glyphs={scene.Capture.GlyphCount}");
    }

    /// <summary>Milliseconds from the process's start to the first frame shown.</summary>
    public static string StartUp(string capturePath, bool msaa)
    {
        using var scene = new PlainScene(capturePath, msaa);
        scene.Draw();
        // Draw has returned from EndDrawing by now, so the clock is read after the buffer swap and
        // its figure includes the runtime's own start.
        return System.FormattableString.Invariant($"RESULT start plain msaa={(msaa ? "on" : "off")} first_frame_ms={ProcessClock.SinceStart():F0}");
    }

    /// <summary>Draws once, then waits for window events as an idle plain program does; prints READY and runs until killed.</summary>
    public static string Idle(string capturePath, bool msaa)
    {
        using var scene = new PlainScene(capturePath, msaa);
        scene.Draw();
        scene.Draw();
        Console.WriteLine("READY");
        // From here on EndDrawing blocks until a window event arrives. READY has to go out first,
        // because the parent process waits for that line before it starts measuring.
        RL.EnableEventWaiting();
        while (!RL.WindowShouldClose())
        {
            scene.Draw();
        }

        return "RESULT idle plain";
    }

    private sealed class PlainScene : IDisposable
    {
        private readonly Mesh[] _meshes;
        private readonly Shader _shader;
        private readonly Material _material;
        /// <summary>
        /// Holds the same font as _bold and shares its texture, so Dispose must not unload it a
        /// second time.
        /// </summary>
        private readonly Font _labelFont;
        private readonly Font _regular;
        private readonly Font _bold;
        /// <summary>
        /// NUL-terminated UTF-8 for each distinct string, filled on first use, so redrawing the
        /// same frame makes no garbage from text conversion.
        /// </summary>
        private readonly Dictionary<string, byte[]> _utf8 = [];
        /// <summary>
        /// Uniform locations stay fixed once the shader is linked, so they are looked up once here
        /// and not by name inside the measured loop.
        /// </summary>
        private readonly int _baseColor;
        private readonly int _emission;
        private readonly int _unlit;
        private readonly int _lightDirection;
        private readonly int _lightColor;
        private readonly int _skyColor;
        private readonly int _groundColor;
        private readonly int _viewPosition;

        public PlainScene(string capturePath, bool msaa)
        {
            Capture = SceneCapture.Load(capturePath);
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            // The flags are read when the window is created, so multisampling must be asked for
            // before InitWindow.
            RL.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
            RL.InitWindow(Capture.Width, Capture.Height, "Ostrel plain baseline");
            RL.SetTargetFPS(0);

            _shader = RL.LoadShaderFromMemory(Ostrel.Engine.Raylib.World.LitShader.VertexSource, Ostrel.Engine.Raylib.World.LitShader.FragmentSource);
            _material = RL.LoadMaterialDefault();
            // The material takes the shader over: UnloadMaterial in Dispose frees both, so the
            // shader has no unload call of its own.
            _material.Shader = _shader;
            _baseColor = RL.GetShaderLocation(_shader, "baseColor");
            _emission = RL.GetShaderLocation(_shader, "emission");
            _unlit = RL.GetShaderLocation(_shader, "unlit");
            _lightDirection = RL.GetShaderLocation(_shader, "lightDirection");
            _lightColor = RL.GetShaderLocation(_shader, "lightColor");
            _skyColor = RL.GetShaderLocation(_shader, "skyColor");
            _groundColor = RL.GetShaderLocation(_shader, "groundColor");
            _viewPosition = RL.GetShaderLocation(_shader, "viewPosition");

            _meshes = new Mesh[Capture.Meshes.Count];
            for (var i = 0; i < _meshes.Length; i++)
            {
                _meshes[i] = Upload(Capture.Meshes[i]);
            }

            // One regular and one bold face, as the game's font cache keeps; world labels use the bold one.
            _regular = LoadFont(SceneCapture.FontFile(bold: false), SceneCapture.FontSize, 224);
            _bold = LoadFont(SceneCapture.FontFile(bold: true), SceneCapture.FontSize, 224);
            _labelFont = _bold;
        }

        public SceneCapture Capture { get; }

        public void Draw()
        {
            RL.BeginDrawing();
            RL.ClearBackground(Capture.Background);
            foreach (var camera in Capture.Cameras)
            {
                // A camera without a clear colour draws over the colours and depth values left by
                // the cameras before it.
                if (camera.Clear is { } clear)
                {
                    RL.ClearBackground(clear);
                }

                RL.SetShaderValue(_shader, _lightDirection, camera.LightDirection, ShaderUniformDataType.Vec3);
                RL.SetShaderValue(_shader, _lightColor, camera.LightColor, ShaderUniformDataType.Vec3);
                RL.SetShaderValue(_shader, _skyColor, camera.Sky, ShaderUniformDataType.Vec3);
                RL.SetShaderValue(_shader, _groundColor, camera.Ground, ShaderUniformDataType.Vec3);
                RL.SetShaderValue(_shader, _viewPosition, camera.View.Position, ShaderUniformDataType.Vec3);
                // BeginMode3D builds its projection from these planes, so they must be set before
                // it.
                Rlgl.SetClipPlanes(camera.Near, camera.Far);
                RL.BeginMode3D(camera.View);
                foreach (var draw in camera.Draws)
                {
                    // DrawMesh issues its draw call at once instead of queueing it, so each mesh
                    // sees the values set just before it. The light and sky values above hold for
                    // the whole camera.
                    RL.SetShaderValue(_shader, _baseColor, draw.Color, ShaderUniformDataType.Vec4);
                    RL.SetShaderValue(_shader, _emission, draw.Emission, ShaderUniformDataType.Vec3);
                    RL.SetShaderValue(_shader, _unlit, draw.Unlit ? 1 : 0, ShaderUniformDataType.Int);
                    RL.DrawMesh(_meshes[draw.Mesh], _material, draw.Matrix);
                }

                RL.EndMode3D();
                foreach (var label in camera.Labels)
                {
                    // Labels are placed in screen pixels once the 3D pass has ended. At size 40
                    // the letter spacing is 0.8 and the shadow, drawn first so that the text
                    // covers it, sits 2 pixels lower; an opaque label gives that shadow an alpha
                    // of 71.
                    var spacing = label.Size * 0.02f;
                    var extent = Measure(_labelFont, label.Text, label.Size, spacing);
                    var topLeft = label.Centre - (extent * 0.5f);
                    DrawText(_labelFont, label.Text, topLeft + new Vector2(0f, label.Size * 0.05f), label.Size, spacing, new Color(0, 0, 0, (int)(0.28f * label.Color.A)));
                    DrawText(_labelFont, label.Text, topLeft, label.Size, spacing, label.Color);
                }
            }

            // Operations are drawn in list order, so the later ones cover the earlier ones.
            foreach (var op in Capture.Ui)
            {
                var rect = new Rectangle(op.X, op.Y, op.Width, op.Height);
                switch (op.Kind)
                {
                    case UiOpKind.Rect:
                        RL.DrawRectangleRec(rect, op.Color);
                        break;
                    case UiOpKind.Rounded:
                        RL.DrawRectangleRounded(rect, op.Roundness, SceneCapture.Segments, op.Color);
                        break;
                    case UiOpKind.RoundedLines:
                        RL.DrawRectangleRoundedLinesEx(rect, op.Roundness, SceneCapture.Segments, op.LineWidth, op.Color);
                        break;
                    case UiOpKind.RectLines:
                        RL.DrawRectangleLinesEx(rect, op.LineWidth, op.Color);
                        break;
                    case UiOpKind.Text:
                        var font = op.Bold ? _bold : _regular;
                        var spacing = op.Size * 0.02f;
                        var width = Measure(font, op.Text!, op.Size, spacing).X;
                        // With X = 100, Width = 200 and a text 80 wide, 0 starts at 100, 2 at 220
                        // and any other value centres it at 160. The position is then rounded to
                        // whole pixels.
                        var x = op.Align switch
                        {
                            0 => op.X,
                            2 => op.X + op.Width - width,
                            _ => op.X + ((op.Width - width) * 0.5f),
                        };
                        DrawText(font, op.Text!, new Vector2(MathF.Round(x), MathF.Round(op.Y)), op.Size, spacing, op.Color);
                        break;
                }
            }

            Rlgl.DrawRenderBatchActive();
            RL.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var mesh in _meshes)
            {
                RL.UnloadMesh(mesh);
            }

            // UnloadFont leaves raylib's built-in font alone, which matters when LoadFont fell
            // back to it. CloseWindow comes last because the calls before it need the GL context.
            RL.UnloadMaterial(_material);
            RL.UnloadFont(_regular);
            RL.UnloadFont(_bold);
            RL.CloseWindow();
        }

        /// <summary>
        /// Copies a captured mesh into native memory and then to the GPU. 72 position floats and 36
        /// indices give 24 vertices and 12 triangles. The Alloc calls size the buffers from those
        /// two counts and the copies use the source lengths, so Normals must be as long as Vertices
        /// and Colors must hold four bytes per vertex.
        /// </summary>
        private static Mesh Upload(CapturedMesh source)
        {
            var mesh = new Mesh(source.Vertices.Length / 3, source.Indices.Length / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocIndices();
            Marshal.Copy(source.Vertices, 0, (nint)mesh.Vertices, source.Vertices.Length);
            Marshal.Copy(source.Normals, 0, (nint)mesh.Normals, source.Normals.Length);
            new ReadOnlySpan<ushort>(source.Indices).CopyTo(new Span<ushort>(mesh.Indices, source.Indices.Length));
            if (source.Colors.Length > 0)
            {
                mesh.AllocColors();
                Marshal.Copy(source.Colors, 0, (nint)mesh.Colors, source.Colors.Length);
            }

            // Writes the GPU buffer ids into the struct, hence the ref, and must follow the copies
            // because it uploads what the native buffers hold at that moment.
            RL.UploadMesh(ref mesh, false);
            return mesh;
        }

        /// <summary>
        /// Builds one glyph atlas at the given size, which raylib scales for the sizes drawn later.
        /// A latin count of 224 covers code points 32 to 255; with 0 the list stays null and raylib
        /// loads its default character set. A null path falls back to the built-in font.
        /// </summary>
        private static Font LoadFont(string? path, int size, int latin)
        {
            if (path is null)
            {
                return RL.GetFontDefault();
            }

            int[]? codepoints = null;
            if (latin > 0)
            {
                codepoints = new int[latin];
                for (var i = 0; i < latin; i++)
                {
                    codepoints[i] = 32 + i;
                }
            }

            var font = RL.LoadFontEx(path, size, codepoints, codepoints?.Length ?? 0);
            // Trilinear filtering reads between mipmap levels, so the levels must exist first. The
            // ref lets raylib store the new level count in the font that is returned.
            RL.GenTextureMipmaps(ref font.Texture);
            RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return font;
        }

        private byte[] Utf8(string text)
        {
            if (!_utf8.TryGetValue(text, out var bytes))
            {
                // The extra byte stays zero and ends the string for raylib: "é" takes two bytes,
                // so its array has three.
                bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
                Encoding.UTF8.GetBytes(text, bytes);
                _utf8[text] = bytes;
            }

            return bytes;
        }

        private Vector2 Measure(Font font, string text, float size, float spacing)
        {
            fixed (byte* bytes = Utf8(text))
            {
                return RL.MeasureTextEx(font, (sbyte*)bytes, size, spacing);
            }
        }

        private void DrawText(Font font, string text, Vector2 position, float size, float spacing, Color color)
        {
            // The array is pinned for the length of the call, which is enough because raylib reads
            // the text before it returns.
            fixed (byte* bytes = Utf8(text))
            {
                RL.DrawTextEx(font, (sbyte*)bytes, position, size, spacing, color);
            }
        }
    }
}
