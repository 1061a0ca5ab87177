namespace Kavel.Engine.Ui;

/// <summary>A call authored in a template: a public method of a component, by name.</summary>
/// <remarks>
/// The method takes no argument, or the event's argument, or a text or number given in
/// <see cref="argument"/>. It is looked up on first use; a missing one is logged once.
/// </remarks>
public sealed class UiPersistentCall
{
    public Component? target;

    public string method = "";

    /// <summary>Optional fixed argument (text, or a number when the method takes int, float or bool).</summary>
    public string? argument;

    internal Action<object?>? Bound;
    internal bool Failed;
}
