/*
 * Draws 3D content in two settings: whole camera views, and models placed inside a screen canvas.
 * In a frame, CollectCameras fills and sorts the camera list, then DrawCamera runs for each: it
 * sets viewport, matrices and light, lets Collect sort the visible renderers into three lists,
 * draws these and puts the render state back. Opaque meshes are grouped by sorting order, mesh and
 * texture and drawn instanced; transparent ones go singly through DrawRenderer. Canvas models go
 * between BeginCanvasModels and EndCanvasModels. Both routes flush raylib's batch before changing
 * matrices that queued quads depend on.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Simmer.Engine.Camera;
using EngineColor = Simmer.Engine.Color;
using EngineMaterial = Simmer.Engine.Material;
using RlMaterial = Raylib_cs.Material;

namespace Simmer.Engine.Raylib;

/// <summary>
/// Draws the 3D scene for each camera in depth order: opaque meshes front to back with the cartoon
/// shader and their outlines, then transparent ones back to front, then particles.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>
    /// These are rlgl's codes for the face to drop, not the one to keep. The scene runs with front
    /// faces dropped because its eye space is mirrored; CullBack is the setting put back
    /// afterwards.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly Shaders _shaders;
    private readonly GpuCache _cache;
    private RlMaterial _material;
    private readonly List<EngineCamera> _cameras = new();
    private readonly List<Opaque> _opaque = new();
    private Matrix4x4[] _instances = new Matrix4x4[64];
    private RlMaterial _instanced;

    /// <summary>An opaque mesh to draw: grouped by mesh and texture so each group is one instanced draw.</summary>
    private readonly record struct Opaque(MeshRenderer Renderer, Raylib_cs.Mesh Gpu, Raylib_cs.Texture2D Texture, int Order) : IComparable<Opaque>
    {
        /// <summary>
        /// Equal keys must end up next to each other, since DrawOpaque merges only neighbours into
        /// one draw. Distance plays no part, so the depth test alone settles which opaque surface
        /// is seen.
        /// </summary>
        public int CompareTo(Opaque o)
        {
            var c = Order.CompareTo(o.Order);
            if (c != 0) return c;
            c = Gpu.VaoId.CompareTo(o.Gpu.VaoId);
            return c != 0 ? c : Texture.Id.CompareTo(o.Texture.Id);
        }
    }
    private readonly List<(float Key, MeshRenderer Renderer)> _transparent = new();
    private readonly List<(float Key, ParticleSystemRenderer Renderer)> _particles = new();
    /// <summary>
    /// SortingOrder decides first, then the lower key. Keys are negated depth, so a system 10 units
    /// ahead (-10) is drawn before one 2 units ahead (-2).
    /// </summary>
    private static readonly Comparison<(float Key, ParticleSystemRenderer Renderer)> s_byKeyParticles = (a, b) =>
    {
        var o = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
        return o != 0 ? o : a.Key.CompareTo(b.Key);
    };
    private Batch? _batch;
    private static readonly Comparison<EngineCamera> s_byDepth = (a, b) => a.Depth.CompareTo(b.Depth);
    private static readonly Comparison<(float Key, MeshRenderer Renderer)> s_byKey = (a, b) =>
    {
        var o = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
        return o != 0 ? o : a.Key.CompareTo(b.Key);
    };

    public SceneRenderer(Shaders shaders, GpuCache cache, Batch batch)
    {
        _batch = batch;
        _shaders = shaders;
        _cache = cache;
        _material = LoadMaterialDefault();
        _material.Shader = shaders.Mesh;
        _instanced = LoadMaterialDefault();
        _instanced.Shader = shaders.MeshInstanced;
    }

    /// <summary>Cameras drawn this frame, sorted by depth (valid after <see cref="CollectCameras"/>).</summary>
    public List<EngineCamera> Cameras => _cameras;

    /// <summary>Called between cameras' 3D passes and the interface (world-space canvases draw in here).</summary>
    public Action<EngineCamera, Matrix4x4, Matrix4x4>? DrawWorldExtras { get; set; }

    /// <summary>Mesh draw calls of the last frame (an instanced batch counts once), outlines not counted.</summary>
    public int MeshDrawCalls { get; private set; }

    /// <summary>
    /// Run once a frame before the DrawCamera calls: MeshDrawCalls restarts here and then adds up
    /// over the cameras. List.Sort is not stable, so cameras of equal Depth come in no fixed order.
    /// </summary>
    public void CollectCameras()
    {
        MeshDrawCalls = 0;
        _cameras.Clear();
        var all = EngineCamera.AllEnabled;
        for (var i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) _cameras.Add(all[i]);
        _cameras.Sort(s_byDepth);
    }

    /// <summary>The projection of a camera in raylib's matrix layout.</summary>
    public static Matrix4x4 Projection(EngineCamera cam)
    {
        var aspect = cam.Aspect;
        if (cam.Orthographic)
        {
            // OrthographicSize is half the view's height: size 5 at aspect 2 spans -10 to 10
            // across and -5 to 5 up.
            var h = cam.OrthographicSize;
            return Raymath.MatrixOrtho(-h * aspect, h * aspect, -h, h, cam.NearClipPlane, cam.FarClipPlane);
        }
        return Raymath.MatrixPerspective(cam.FieldOfView * MathF.PI / 180f, aspect, cam.NearClipPlane, cam.FarClipPlane);
    }

    /// <summary>World to eye space in raylib's layout: the engine's forward (+Z) becomes GL's -Z.</summary>
    public static Matrix4x4 View(EngineCamera cam) =>
        Matrix4x4.Transpose(cam.WorldToCameraMatrix * Matrix4x4.CreateScale(1, 1, -1));

    /// <summary>
    /// The screen size serves only to restore the full viewport at the end. A camera rectangle
    /// thinner than a pixel is widened to one pixel.
    /// </summary>
    public void DrawCamera(EngineCamera cam, int screenW, int screenH)
    {
        var px = cam.PixelRect;
        int x = (int)px.X, y = (int)px.Y, w = Math.Max(1, (int)px.Width), h = Math.Max(1, (int)px.Height);
        Rlgl.DrawRenderBatchActive();
        Clear(cam, x, y, w, h);
        Rlgl.Viewport(x, y, w, h);
        var proj = Projection(cam);
        var view = View(cam);
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        SetLight();
        Collect(cam);
        // Engine front faces wind the other way once mirrored into GL's eye space.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        DrawOpaque();
        // Transparent surfaces and particles test depth but do not write it, so they stay behind
        // nearer opaque ones without cutting holes in each other where they cross or where
        // SortingOrder puts a near one first.
        Rlgl.DisableDepthMask();
        foreach (var (_, r) in _transparent) DrawRenderer(r, transparent: true);
        Rlgl.DisableBackfaceCulling();
        DrawParticles(cam);
        Rlgl.EnableDepthMask();
        // Runs with the camera's matrices set, depth test and depth writes on and culling off. The
        // flush after it must precede the restoring of the matrices, or quads queued here would be
        // drawn with the saved ones.
        DrawWorldExtras?.Invoke(cam, proj, view);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.Viewport(0, 0, screenW, screenH);
    }

    /// <summary>
    /// Clears within the camera's rectangle only; the scissor is needed because a clear ignores the
    /// viewport. Depth mode masks colour writes so that just the depth buffer is reset, and Nothing
    /// leaves both buffers alone. Other modes, Skybox included, fill with BackgroundColor made
    /// opaque.
    /// </summary>
    private static void Clear(EngineCamera cam, int x, int y, int w, int h)
    {
        if (cam.ClearFlags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (cam.ClearFlags == CameraClearFlags.Depth) Rlgl.ColorMask(false, false, false, false);
        var c = Convert.ToRl(cam.BackgroundColor with { A = 1f });
        Rlgl.ClearColor(c.R, c.G, c.B, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Sends one light to both mesh shaders: the first active directional light in the list, later
    /// ones being ignored. With none, the light's colour stays zero and only the ambient colour is
    /// left. The values stay in the shaders until the next call.
    /// </summary>
    private unsafe void SetLight()
    {
        Vector3 dir = new(0.3f, -1f, 0.5f), col = Vector3.Zero;
        var lights = Light.AllEnabled;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled || l.Type != LightType.Directional) continue;
            dir = l.Transform.Forward;
            col = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            break;
        }
        dir = Vector3.Normalize(dir);
        var amb = RenderSettings.AmbientLight;
        var ambient = new Vector3(amb.R, amb.G, amb.B);
        SetShaderValue(_shaders.Mesh, _shaders.MeshLightDir, &dir, ShaderUniformDataType.Vec3);
        SetShaderValue(_shaders.Mesh, _shaders.MeshLightColor, &col, ShaderUniformDataType.Vec3);
        SetShaderValue(_shaders.Mesh, _shaders.MeshAmbient, &ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(_shaders.MeshInstanced, _shaders.InstLightDir, &dir, ShaderUniformDataType.Vec3);
        SetShaderValue(_shaders.MeshInstanced, _shaders.InstLightColor, &col, ShaderUniformDataType.Vec3);
        SetShaderValue(_shaders.MeshInstanced, _shaders.InstAmbient, &ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Keys are the negated distance along the camera's forward axis, not the straight-line
    /// distance. Material 0 alone decides whether a mesh counts as transparent. Opaque meshes get
    /// their GPU copy here, so an empty one drops out at this point; transparent ones get theirs
    /// later, in DrawRenderer.
    /// </summary>
    private void Collect(EngineCamera cam)
    {
        _opaque.Clear();
        _transparent.Clear();
        var camPos = cam.Transform.Position;
        var fwd = cam.Transform.Forward;
        var all = Renderer.All;
        _particles.Clear();
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].DrawnByCanvas) continue;
            if (all[i] is ParticleSystemRenderer pr && pr.IsVisible && cam.DrawsLayer(pr.SceneObject.Layer) && pr.System is { ParticleCount: > 0 })
            {
                _particles.Add((-Vector3.Dot(pr.Transform.Position - camPos, fwd), pr));
                continue;
            }
            if (all[i] is not MeshRenderer r || !r.IsVisible || !cam.DrawsLayer(r.SceneObject.Layer)) continue;
            if (r.Filter?.SharedMesh is null) continue;
            var mat = r.GetSharedMaterial(0);
            if (IsTransparent(mat)) _transparent.Add((-Vector3.Dot(r.Transform.Position - camPos, fwd), r));
            else if (_cache.TryGetMesh(r.Filter!.SharedMesh!, out var gpu)) _opaque.Add(new Opaque(r, gpu, _cache.Texture(mat?.MainTexture), r.SortingOrder));
        }
        _opaque.Sort();
        _transparent.Sort(s_byKey);
        _particles.Sort(s_byKeyParticles);
    }

    /// <summary>Particles as quads facing the camera, tinted by the material colour, after the meshes.</summary>
    private void DrawParticles(EngineCamera cam)
    {
        if (_particles.Count == 0 || _batch is null) return;
        var t = cam.Transform;
        foreach (var (_, pr) in _particles) DrawParticleSystem(pr, t.Right, t.Up);
        // Ends additive blending and draws the queued quads while depth writes are still off.
        // SetMode does not flush when the mode is already Default, hence the explicit flush.
        _batch.SetMode(BatchMode.Default);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>One system's particles as quads in the plane of <paramref name="right"/> and <paramref name="up"/>, sized by the object's world scale.</summary>
    private void DrawParticleSystem(ParticleSystemRenderer pr, Vector3 right, Vector3 up)
    {
        var ps = pr.System;
        if (ps is null || ps.ParticleCount == 0 || _batch is null) return;
        // Rotation is in degrees and turns right towards up: at 90, r becomes the old u and u the
        // old -r. The axis is not normalised, so right and up have to be perpendicular unit
        // vectors.
        var viewAxis = Vector3.Cross(up, right);
        var full = new Vector4(0, 0, 1, 1);
        var mat = pr.GetSharedMaterial(0);
        var tex = _cache.Texture(mat?.MainTexture).Id;
        var tint = mat?.Color ?? EngineColor.White;
        _batch.SetMode(mat?.Blend == BlendMode.Additive ? BatchMode.Additive : BatchMode.Default);
        var local = ps.SimulationSpace != ParticleSimulationSpace.World;
        var m = pr.Transform.LocalToWorldMatrix;
        var sizeScale = pr.SizeScale;
        foreach (ref readonly var p in ps.Particles)
        {
            var (at, size) = pr.WorldParticle(p, m, local, sizeScale);
            var h = size * 0.5f;
            Vector3 r = right * h, u = up * h;
            if (p.Rotation != 0)
            {
                var q = Quaternion.CreateFromAxisAngle(viewAxis, -p.Rotation * MathF.PI / 180f);
                r = Vector3.Transform(r, q);
                u = Vector3.Transform(u, q);
            }
            var c = Convert.ToRl(p.Color * tint);
            // The corners start at the top left, which Quad3 pairs with texture coordinate (0, 0),
            // the image's top row, so the picture stands upright.
            _batch.Quad3(tex, at - r + u, at - r - u, at + r - u, at + r + u, full, c);
        }
    }

    // ---- 3D inside a screen canvas ----

    private Matrix4x4 _savedCanvasView;

    /// <summary>
    /// Starts drawing 3D inside a canvas in the screen pass: a fresh depth buffer (so the scene behind
    /// does not hide it) and a view that maps the canvas's world to screen pixels.
    /// </summary>
    public void BeginCanvasModels(Matrix4x4 worldToScreen)
    {
        // There is one slot for the saved view, so each call needs its EndCanvasModels before the
        // next. The flush draws the interface quads queued so far under the old view.
        Rlgl.DrawRenderBatchActive();
        _savedCanvasView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(worldToScreen * Matrix4x4.CreateScale(1, 1, -1)));
        // Colour writes are off so that the clear resets depth but keeps the picture drawn so far.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthTest();
        // A frame without cameras has not set the light, so it is set here too.
        SetLight();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
    }

    /// <summary>Draws one renderer of a canvas; particles face the screen along <paramref name="right"/> and <paramref name="up"/>.</summary>
    public void DrawCanvasModel(Renderer renderer, Vector3 right, Vector3 up)
    {
        switch (renderer)
        {
            case MeshRenderer mr when mr.Filter?.SharedMesh is not null:
                var transparent = IsTransparent(mr.GetSharedMaterial(0));
                if (transparent) Rlgl.DisableDepthMask();
                DrawRenderer(mr, transparent);
                if (transparent) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableDepthMask(); }
                break;
            case ParticleSystemRenderer pr:
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                DrawParticleSystem(pr, right, up);
                // Queued quads take the state in force when they are flushed, so this comes before
                // depth writes and culling return.
                _batch?.SetMode(BatchMode.Default);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
                Rlgl.EnableBackfaceCulling();
                break;
        }
    }

    /// <summary>Back to the interface's flat drawing.</summary>
    public void EndCanvasModels()
    {
        // Models' quads are flushed under the canvas view before it is replaced. Culling ends up
        // off, whereas DrawCamera leaves it on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetMatrixModelView(_savedCanvasView);
    }

    /// <summary>Transparent and additive materials draw after the opaque meshes, back to front.</summary>
    internal static bool IsTransparent(EngineMaterial? m) => m?.Blend is BlendMode.Transparent or BlendMode.Additive;

    private static EngineColor Emission(EngineMaterial? m) =>
        m is not null && m.TryGetProperty(MaterialChannels.Emission, out var p) ? p.Color : EngineColor.Black;

    private static float Shine(EngineMaterial? m) =>
        m is not null && m.TryGetProperty(MaterialChannels.Shine, out var p) ? p.Float : 0f;

    /// <summary>The outline colour and width of a material, false when it has none (unset or black).</summary>
    private static bool Outline(EngineMaterial? m, out EngineColor color, out float width)
    {
        color = default;
        width = 0.03f;
        if (m is null || !m.TryGetProperty(MaterialChannels.OutlineColor, out var op)) return false;
        color = op.Color;
        // 0.004 is just over 1/255, so a colour of at most one 8-bit step per channel still counts
        // as black and gives no outline.
        if (color.R <= 0.004f && color.G <= 0.004f && color.B <= 0.004f) return false;
        if (m.TryGetProperty(MaterialChannels.OutlineWidth, out var wp)) width = wp.Float;
        return true;
    }

    private unsafe void DrawOpaque()
    {
        // Takes runs of equal mesh, texture and order from the sorted list: keys A, A, B give a
        // draw of two instances and a draw of one, so MeshDrawCalls rises by 2.
        var n = _opaque.Count;
        for (var start = 0; start < n;)
        {
            var first = _opaque[start];
            var end = start + 1;
            while (end < n && _opaque[end].Gpu.VaoId == first.Gpu.VaoId && _opaque[end].Texture.Id == first.Texture.Id && _opaque[end].Order == first.Order) end++;
            var count = end - start;
            if (_instances.Length < count) _instances = new Matrix4x4[Math.Max(count, _instances.Length * 2)];
            for (var i = 0; i < count; i++) _instances[i] = Instance(_opaque[start + i].Renderer);
            _instanced.Maps[0].Texture = first.Texture;
            DrawMeshInstanced(first.Gpu, _instanced, _instances, count);
            MeshDrawCalls++;
            start = end;
        }
        // Outlines follow one by one, because their colour, width and centre are uniforms that
        // hold for a whole draw call.
        for (var i = 0; i < n; i++)
        {
            var r = _opaque[i].Renderer;
            if (!Outline(r.GetSharedMaterial(0), out var oc, out var width)) continue;
            DrawOutline(_opaque[i].Gpu, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix), r, r.Filter!.SharedMesh!.Bounds.Center, oc, width);
        }
    }

    /// <summary>The instance transform in raylib's layout with colour, emission and shine in its bottom row.</summary>
    private static Matrix4x4 Instance(MeshRenderer r)
    {
        // Transposing moves the translation to the last column and leaves 0, 0, 0, 1 in the bottom
        // row, so M41 to M43 are free to carry other values per instance.
        var m = Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix);
        var mat = r.GetSharedMaterial(0);
        m.M41 = Pack(mat?.Color ?? EngineColor.White);
        m.M42 = Pack(Emission(mat));
        m.M43 = Shine(mat);
        m.M44 = 1f;
        return m;
    }

    /// <summary>A colour as a 24-bit integer held exactly in a float.</summary>
    internal static float Pack(EngineColor c)
    {
        // Each channel takes 8 bits: (1, 0.5, 0) becomes 255 * 65536 + 128 * 256 + 0 = 16744448.
        // The largest result, 16777215, is below 2^24, up to which a float holds every integer.
        // Alpha is dropped and channels are clamped to 0..1.
        var rl = Convert.ToRl(c);
        return rl.R * 65536 + rl.G * 256 + rl.B;
    }

    /// <summary>
    /// Draws one mesh on its own, passing as uniforms and a map colour what Instance packs into the
    /// matrix. Alpha survives here, unlike in Pack, which is what transparent materials need. An
    /// unusable mesh draws nothing.
    /// </summary>
    private unsafe void DrawRenderer(MeshRenderer r, bool transparent)
    {
        var mesh = r.Filter!.SharedMesh!;
        if (!_cache.TryGetMesh(mesh, out var gpu)) return;
        var mat = r.GetSharedMaterial(0);
        var model = Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix);
        var color = mat?.Color ?? EngineColor.White;
        var emission = Emission(mat);
        var shine = Shine(mat);
        var e = new Vector3(emission.R, emission.G, emission.B);
        SetShaderValue(_shaders.Mesh, _shaders.MeshEmission, &e, ShaderUniformDataType.Vec3);
        SetShaderValue(_shaders.Mesh, _shaders.MeshShine, &shine, ShaderUniformDataType.Float);
        _material.Maps[0].Texture = _cache.Texture(mat?.MainTexture);
        _material.Maps[0].Color = Convert.ToRl(color);
        DrawMesh(gpu, _material, model);
        MeshDrawCalls++;
        if (!transparent && Outline(mat, out var oc, out var width)) DrawOutline(gpu, model, r, mesh.Bounds.Center, oc, width);
    }

    // Raylib's attribute location of "vertexTangent".
    private const int TangentSlot = 4;

    private unsafe void DrawOutline(Raylib_cs.Mesh gpu, Matrix4x4 model, MeshRenderer r, Vector3 centre, EngineColor color, float worldWidth)
    {
        var s = r.Transform.LossyScale;
        // The width is turned from world units into the mesh's own by the mean absolute scale:
        // 0.03 at scale (1, 1, 4), mean 2, becomes 0.015. The floor of 1e-4 avoids dividing by
        // zero for an object scaled to nothing.
        var scale = MathF.Max(1e-4f, (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f);
        var width = worldWidth / scale;
        var c = color.ToVector4() with { W = 1f };
        SetShaderValue(_shaders.Outline, _shaders.OutlineWidth, &width, ShaderUniformDataType.Float);
        SetShaderValue(_shaders.Outline, _shaders.OutlineColor, &c, ShaderUniformDataType.Vec4);
        SetShaderValue(_shaders.Outline, _shaders.OutlineCentre, &centre, ShaderUniformDataType.Vec3);
        // A mesh without outline normals reads the tangent slot's default: zero, which the shader passes over.
        var none = Vector4.Zero;
        Rlgl.SetVertexAttributeDefault(TangentSlot, &none, (int)ShaderAttributeDataType.Vec4, 4);
        // The shared material borrows the outline shader and the opposite faces are drawn, so that
        // the widened shell shows as a rim around the body. Both settings go back at once, since
        // the following draws rely on them.
        var saved = _material.Shader;
        _material.Shader = _shaders.Outline;
        Rlgl.SetCullFace(CullBack);
        DrawMesh(gpu, _material, model);
        Rlgl.SetCullFace(CullFront);
        _material.Shader = saved;
    }

    public void Dispose()
    {
        // The material's shader belongs to Shaders; only the material's map array is ours.
        _material.Shader = default;
        _instanced.Shader = default;
    }
}
