using System.Numerics;
using Stackyard.Engine;

/// <summary>
/// Makes one tray holder draggable: it follows the pointer at height 3, highlights the free cell it is over, and on
/// release either snaps onto that cell and starts the merge checker, or returns to its tray slot.
/// The held stack hovers over the point of the board under the pointer, so the highlighted cell is the one the player
/// points at: a point taken at the holder's screen depth would lie on a plane tilted with the camera, and the stack
/// would come down rows away from the pointer, further the higher up the board.
/// </summary>
public sealed class TileController : Component
{
    public const float DragHeight = 3f;
    public const int PlacedLayer = 15;

    public Vector3 mOffset;
    public float mZCoord;
    public Transform? targetPos;
    public Vector3 initialPos;
    public bool isMouseDown;
    public Material? selectedGroundMat;
    public Material? groundMat;

    private BoxCollider? _collider;
    private float _boardHeight;

    public Vector3 GetMouseAsWorldPoint()
    {
        var pointer = World.Input.PointerPosition;
        return MainCamera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, mZCoord));
    }

    /// <summary>
    /// Where the pointer's ray meets the level plane the holder was pressed at (its tray height, which is also the
    /// height of a placed holder); the pointer's world point at the press depth when the ray runs parallel to it.
    /// </summary>
    public Vector3 GetMouseOnBoardPlane()
    {
        var ray = MainCamera.ScreenPointToRay(World.Input.PointerPosition);
        if (MathF.Abs(ray.Direction.Y) < 1e-4f)
        {
            return GetMouseAsWorldPoint();
        }
        var distance = (_boardHeight - ray.Origin.Y) / ray.Direction.Y;
        return distance > 0 ? ray.GetPoint(distance) : GetMouseAsWorldPoint();
    }

    public void InvokeCallTilesHolder()
    {
        World.FindObjectOfType<TilesHolderChecker>()?.CheckOneTilesHolder(GameObject.RequireComponent<TilesHolder>());
        Destroy(this);
    }

    protected override void Start()
    {
        var gameManager = World.FindObjectOfType<GameManager>();
        selectedGroundMat = gameManager?.selectedGroundMat;
        groundMat = gameManager?.groundMat;
        initialPos = Transform.Position;
        // Only a holder that can be dragged needs trigger events against the cells.
        _collider = GetComponent<BoxCollider>();
        if (_collider is not null)
        {
            _collider.ReportsTriggers = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_collider is not null && _collider.Exists)
        {
            _collider.ReportsTriggers = false;
        }
    }

    protected override void OnPointerDown()
    {
        // Between a drop and the start of its check the placed holder keeps this controller; it must not move again.
        if (GetComponent<TilesHolder>() is { Enabled: true })
        {
            return;
        }
        isMouseDown = true;
        mZCoord = MainCamera.WorldToScreenPoint(Transform.Position).Z;
        mOffset = Transform.Position - GetMouseAsWorldPoint();
        _boardHeight = Transform.Position.Y;
    }

    protected override void OnPointerDrag()
    {
        if (!isMouseDown)
        {
            return;
        }
        // Centred on the pointer's board point, without the press offset: a stack pressed near its top would
        // otherwise hover a cell short of where the pointer aims.
        var pointer = GetMouseOnBoardPlane();
        Transform.Position = new Vector3(pointer.X, DragHeight, pointer.Z);
    }

    protected override void OnTriggerEnter(BoxCollider other)
    {
        if (other.CompareTag(TilesHolder.GroundTileTag) && isMouseDown)
        {
            targetPos = other.Transform;
            SetCellMaterial(other.GameObject, selectedGroundMat);
        }
    }

    protected override void OnTriggerExit(BoxCollider other)
    {
        if (other.CompareTag(TilesHolder.GroundTileTag))
        {
            targetPos = null;
            SetCellMaterial(other.GameObject, groundMat);
        }
    }

    protected override void OnPointerUp()
    {
        // A release whose press was refused (a holder already dropped) must not place the holder again.
        if (!isMouseDown)
        {
            return;
        }
        isMouseDown = false;
        if (targetPos is null)
        {
            Transform.Position = initialPos;
            return;
        }
        foreach (var other in World.FindObjectsOfType<TileController>(includeInactive: true))
        {
            if (other != this)
            {
                Destroy(other);
            }
        }
        AudioManager.Instance?.Play("TilePlace");
        Transform.Position = targetPos.Position + new Vector3(0, TilesHolder.TileStep, 0);
        targetPos.GameObject.Tag = GameObject.UntaggedTag;
        var holder = GameObject.RequireComponent<TilesHolder>();
        holder.Enabled = true;
        holder.groundTile = targetPos;
        GameObject.Layer = PlacedLayer;
        Invoke(nameof(InvokeCallTilesHolder), 0.1f);
        World.FindObjectOfType<TilesHolderSpawner>()?.DecreaseTileHolderCount();
    }

    private Camera MainCamera => World.MainCamera ?? throw new InvalidOperationException("The scene has no main camera.");

    private static void SetCellMaterial(GameObject cell, Material? material)
    {
        if (material is not null && cell.GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Material = material;
        }
    }
}
