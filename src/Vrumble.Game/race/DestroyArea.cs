using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>A trigger area off the left edge of the road: whatever pool copy enters it is put away.</summary>
public class DestroyArea : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other) => toPool(other.gameObject);

    /// <summary>Hands the object to the pool; objects that are not pool copies are left alone.</summary>
    public void toPool(GameObject obj) => ObjectPool.current?.PoolObject(obj);
}
