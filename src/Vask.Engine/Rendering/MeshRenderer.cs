using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace Vask.Engine.Rendering;

/// <summary>
/// Draws a mesh at its node with a material. The mesh comes from the authored <see cref="Shape"/>
/// unless code sets <see cref="Mesh"/>. A <see cref="Static"/> renderer is merged with the other
/// static geometry of its material when the renderer first sees it, so it must not move afterwards.
/// </summary>
[ContentType]
public sealed class MeshRenderer : SceneComponent
{
    private Mesh? _mesh;
    private Mesh? _detailFor;
    private static readonly int LesserDetails = Enum.GetValues<MeshDetail>().Length - 1;

    private readonly Mesh?[] _detailMeshes = new Mesh?[LesserDetails];
    private int _boundsNodeVersion = -1;
    private int _boundsMeshVersion = -1;
    private Mesh? _boundsMesh;
    private AxisAlignedBox _worldBounds;

    public MeshShape? Shape;

    public Material? Material;

    public bool CastShadows = true;

    public bool ReceiveShadows = true;

    public bool Static;

    /// <summary>
    /// For a static renderer: beyond this distance from the camera its batch (which merges only
    /// renderers of the same distance) is not drawn, so small decoration far off costs nothing.
    /// 0 is no limit.
    /// </summary>
    public float DrawDistance;

    /// <summary>
    /// For a moving renderer: how it leaves with the distance from the camera (it sinks into the
    /// ground and is not drawn beyond the fade's end). The default is no fade. A static renderer
    /// fades by its <see cref="DrawDistance"/> instead. Set from code (<see cref="FadeWith"/>), not authored.
    /// </summary>
    public DistanceFade Fade { get; private set; }

    public Mesh? Mesh
    {
        get => _mesh ??= Shape?.GetMesh();
        set => _mesh = value;
    }

    /// <summary>
    /// The mesh to draw it with at <paramref name="detail"/>: its shape's mesh built so, or
    /// <see cref="Mesh"/> when it has no shape to make one from (or code set another mesh).
    /// </summary>
    public Mesh? MeshAt(MeshDetail detail)
    {
        var mesh = Mesh;
        if (detail == MeshDetail.Full)
        {
            return mesh;
        }

        if (!ReferenceEquals(_detailFor, mesh))
        {
            _detailFor = mesh;
            Array.Clear(_detailMeshes);
        }

        return _detailMeshes[(int)detail - 1] ??= Shape is not null && mesh is not null && ReferenceEquals(mesh, Shape.GetMesh()) ? Shape.GetMesh(detail) : mesh;
    }

    /// <summary>The material drawn with: its own, or the engine's plain white one.</summary>
    public Material DrawMaterial => Material ?? RenderWorld.Of(SceneObject.Scene.Context).DefaultMaterial;

    public Matrix4x4 LocalToWorld => Node.LocalToWorldMatrix;

    /// <summary>Scales the light it takes: below 1 in a place darker than the scene's lighting.</summary>
    public float LightFactor { get; set; } = 1f;

    /// <summary>The detail it was last drawn at on its own.</summary>
    public MeshDetail DrawnDetail { get; internal set; }

    /// <summary>Drawn as part of a <see cref="SkinnedModel"/> above it rather than on its own.</summary>
    public bool Absorbed { get; internal set; }

    /// <summary>The world box around the mesh, refreshed when the node or the mesh changes.</summary>
    public AxisAlignedBox WorldBounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null)
            {
                return AxisAlignedBox.Empty;
            }

            if (_boundsNodeVersion != Node.Version || _boundsMesh != mesh || _boundsMeshVersion != mesh.Version)
            {
                _worldBounds = mesh.Bounds.Transform(Node.LocalToWorldMatrix);
                _boundsNodeVersion = Node.Version;
                _boundsMesh = mesh;
                _boundsMeshVersion = mesh.Version;
            }

            return _worldBounds;
        }
    }

    public void FadeWith(DistanceFade fade) => Fade = fade;

    /// <summary>Ground (a terrain): only itself lies beneath it, so its shadow falls on nothing else.</summary>
    public bool IsGround => Shape is TerrainShape;

    protected override void OnEnable() => RenderWorld.Of(SceneObject.Scene.Context).Add(this);

    protected override void OnDisable() => RenderWorld.Of(SceneObject.Scene.Context).Remove(this);
}
