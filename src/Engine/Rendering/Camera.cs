using System.Numerics;

namespace Kavel.Engine.Rendering;

/// <summary>A perspective view of the scene drawn into a viewport of the window.</summary>
/// <remarks>
/// Looks along its transform's forward (+z) with +y up. Cameras draw in rising <see cref="Depth"/>;
/// <see cref="Rect"/> is the viewport in 0…1 window units with (0, 0) at the bottom left.
/// Only renderers whose layer bit is in <see cref="CullingMask"/> are drawn.
/// </remarks>
public sealed class Camera : Behaviour
{
    private float fieldOfView = 60f;
    private float near = 0.3f;
    private float far = 1000f;

    /// <summary>Vertical field of view in degrees (1…179).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : fieldOfView;
    }

    /// <summary>Distance to the near clip plane in metres.</summary>
    public float NearClipPlane
    {
        get => near;
        set => near = float.IsFinite(value) && value > 0 ? value : near;
    }

    /// <summary>Distance to the far clip plane in metres; kept beyond the near plane.</summary>
    public float FarClipPlane
    {
        get => far;
        set => far = float.IsFinite(value) && value > near ? value : far;
    }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>Clear colour for <see cref="CameraClearFlags.SolidColor"/>.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Draw order: lower depth draws first.</summary>
    public float Depth { get; set; }

    /// <summary>Viewport in 0…1 window units, (0, 0) bottom left.</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Bit mask of the layers drawn (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The camera tagged "MainCamera" that is enabled, else the enabled camera of lowest depth, else null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            var cams = RenderRegistry.Cameras;
            for (int i = 0; i < cams.Count; i++)
                if (cams[i].CompareTag("MainCamera"))
                    return cams[i];
            for (int i = 0; i < cams.Count; i++)
                if (best is null || cams[i].Depth < best.Depth)
                    best = cams[i];
            return best;
        }
    }

    /// <summary>The enabled cameras, unordered.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderRegistry.Cameras;

    /// <summary>Width over height of the viewport on the current screen.</summary>
    public float Aspect
    {
        get
        {
            float w = Rect.Width * Screen.Width;
            float h = Rect.Height * Screen.Height;
            return h > 0 && w > 0 ? w / h : 1f;
        }
    }

    /// <summary>The viewport in pixels, origin bottom left.</summary>
    public Rect PixelRect => new(Rect.X * Screen.Width, Rect.Y * Screen.Height, Rect.Width * Screen.Width, Rect.Height * Screen.Height);

    /// <summary>World to camera space (row vectors): x right, y up, z the distance in front.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>The view volume for culling.</summary>
    public Frustum Frustum => Frustum.Perspective(Transform.Position, Transform.Rotation, fieldOfView, Aspect, near, far);

    /// <summary>
    /// Viewport coordinates of a world point: x and y 0…1 across the viewport (0, 0 bottom left),
    /// z the distance in front of the camera in metres (negative behind).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCameraMatrix);
        float tanY = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float x = v.X / (z * tanY * Aspect);
        float y = v.Y / (z * tanY);
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, v.Z);
    }

    /// <summary>Screen pixel coordinates (origin bottom left) and distance of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + vp.X * r.Width, r.Y + vp.Y * r.Height, vp.Z);
    }

    /// <summary>The world direction through a viewport point (0…1, bottom left), unit length.</summary>
    public Vector3 ViewportPointToDirection(Vector2 viewport)
    {
        float tanY = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        var local = new Vector3((viewport.X * 2f - 1f) * tanY * Aspect, (viewport.Y * 2f - 1f) * tanY, 1f);
        return Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
    }

    /// <summary>The ray from the camera through a screen pixel (origin bottom left), starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var r = PixelRect;
        var viewport = new Vector2(r.Width > 0 ? (pixel.X - r.X) / r.Width : 0.5f, r.Height > 0 ? (pixel.Y - r.Y) / r.Height : 0.5f);
        var dir = ViewportPointToDirection(viewport);
        float along = MathF.Max(Vector3.Dot(dir, Transform.Forward), 1e-6f);
        return new Ray(Transform.Position + dir * (near / along), dir);
    }

    /// <summary>Whether the scene of this camera is drawn multisampled (when the quality level and driver allow).</summary>
    /// <remarks>Off, edges are smoothed in the post chain instead (when the camera has a post layer with anti-aliasing on).</remarks>
    public bool AllowMsaa { get; set; } = true;

    /// <summary>True when a renderer's layer is in the culling mask.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    protected override void OnEnable() => RenderRegistry.Add(RenderRegistry.Cameras, this);

    protected override void OnDisable() => RenderRegistry.Cameras.Remove(this);
}
