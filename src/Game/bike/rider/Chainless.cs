using Kavel.Engine;

namespace Kavel.Game.Bike.Rider;

/// <summary>Hides the chain of a chainless bike: a second after its first frame it finds "QX_Chain" and switches it off.</summary>
public sealed class Chainless : Behaviour
{
    public const string CHAIN_NAME = "QX_Chain";

    /// <summary>The hidden chain, once found.</summary>
    public SceneObject? chain;

    protected override void Start() => StartRoutine(HideChain());

    private System.Collections.IEnumerator HideChain()
    {
        // The bike is assembled over its first frames; the chain exists by then.
        yield return new WaitForSeconds(1f);
        chain = SceneObject.Find(CHAIN_NAME);
        chain?.SetActive(false);
    }
}
