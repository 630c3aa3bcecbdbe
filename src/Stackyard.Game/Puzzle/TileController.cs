using System.Numerics;
using Stackyard.Engine;

/// <summary>
/// Makes one tray holder draggable: it follows the pointer at height 3, highlights the free cell it is over, and on
/// release either snaps onto that cell and starts the merge checker, or returns to its tray slot.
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

    public Vector3 GetMouseAsWorldPoint()
    {
        var pointer = World.Input.PointerPosition;
        return MainCamera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, mZCoord));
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
    }

    protected override void OnPointerDrag()
    {
        if (!isMouseDown)
        {
            return;
        }
        var pointer = GetMouseAsWorldPoint();
        Transform.Position = new Vector3(pointer.X + mOffset.X, DragHeight, pointer.Z + mOffset.Z);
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
