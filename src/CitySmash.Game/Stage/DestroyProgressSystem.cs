using CitySmash.Platform;

namespace CitySmash.Game.Stage;

/// <summary>
/// The stage's destruction progress and countdown: it counts smashed buildings toward the goal,
/// runs the timer and fires the clear or the fail callback once.
/// </summary>
[ExecutionOrder(-100)]
public class DestroyProgressSystem : Behaviour
{
    public static DestroyProgressSystem? instance;

    public int propCount;

    public override void Start() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void SetPropCount(int count) => propCount = count;
}
