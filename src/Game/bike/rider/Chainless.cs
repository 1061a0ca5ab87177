using System.Collections;
using Kavel.Engine;

namespace Kavel.Game.Bike.Rider;

/// <summary>Hides the chain of a chainless bike: one second (scaled) after its first frame it finds "QX_Chain" and switches it off.</summary>
public sealed class Chainless : Behaviour
{
    public const string ChainName = "QX_Chain";

    public SceneObject? chain;

    /// <inheritdoc/>
    protected override void Start() => StartRoutine(HideChain());

    private IEnumerator HideChain()
    {
        yield return new WaitForSeconds(1f);
        chain = SceneObject.Find(ChainName);
        chain?.SetActive(false);
    }
}
