using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// Slides its object along the road at a steady speed (negative moves left). With <see cref="canDestroy"/>
/// the object goes back to the pool once it has passed the race controller's destroy area.
/// </summary>
public class Move : Behaviour
{
    public float speed;
    public bool canDestroy;

    private float _destroyX;
    private DestroyArea? _destroyArea;

    protected override void Start()
    {
        if (!canDestroy) return;
        var area = GameController.current?.destroyArea;
        if (area == null) return;
        _destroyX = area.transform.position.X;
        _destroyArea = area.GetComponent<DestroyArea>();
    }

    protected override void Update()
    {
        var t = transform;
        var p = t.position;
        p.X += speed * Time.deltaTime;
        t.position = p;
        if (canDestroy && _destroyArea != null && p.X <= _destroyX) _destroyArea.toPool(gameObject);
    }
}
