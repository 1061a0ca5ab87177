/*
 * Lays out a board's ranking as one text label and waits for the input that dismisses it. Open has
 * to run first: it composes the text once, so later scores do not appear, and stores the callback
 * and frame number the other methods rely on. Update then polls the input and hands over to Close,
 * which notifies the opener and destroys the scene object.
 */
using System.Text;
using Kavel.Engine.Input;
using Kavel.Engine.Rendering;

namespace Kavel.Engine.Services;

/// <summary>The local game service's own view of a board: an overlay of the best ten, closed with Escape, Enter or a click.</summary>
public sealed class LeaderboardView : Behaviour
{
    public const int Rows = 10;

    private Label? label;
    private Action? closed;
    private int openedFrame;

    /// <summary>The text the overlay shows.</summary>
    public string Text => label?.Text ?? "";

    public Leaderboard? Board { get; private set; }

    internal void Open(Leaderboard board, LeaderboardScoreEntry[] ranked, string? playerId, Action onClosed)
    {
        Board = board;
        closed = onClosed;
        openedFrame = Time.FrameCount;
        var sb = new StringBuilder();
        sb.Append("<b>").Append(board.Title).Append("</b>\n\n");
        if (ranked.Length == 0)
            sb.Append("No entries yet\n");
        // Rows are taken by position, so the array must arrive sorted best first.
        for (int i = 0; i < ranked.Length && i < Rows; i++)
        {
            var e = ranked[i];
            // Negative widths pad on the right, positive ones on the left; a longer name is not
            // cut and pushes its value along.
            string row = $"#{e.Rank,-4} {e.PlayerName,-20} {board.Format(e.Value),12}";
            sb.Append(e.PlayerId == playerId ? "<b>" + row + "</b>" : row).Append('\n');
        }
        var own = playerId is null ? null : Array.Find(ranked, e => e.PlayerId == playerId);
        // A player ranked 14 gets an extra row under an ellipsis; rank 10 or better adds none.
        if (own is not null && own.Rank > Rows)
            sb.Append("…\n<b>").Append($"#{own.Rank,-4} {own.PlayerName,-20} {board.Format(own.Value),12}").Append("</b>\n");
        sb.Append("\nEsc, Enter or click to close");

        label = SceneObject.AddComponent<Label>();
        label.Text = sb.ToString();
        label.FontSize = 22f;
        label.Alignment = TextAnchor.MiddleCenter;
        label.BackgroundColor = new Color(0.05f, 0.07f, 0.1f, 0.94f);
        label.Color = Color.White;
        label.SortingOrder = 1000;
        label.Rect = new Rect(ScreenElement.ReferenceWidth * 0.2f, ScreenElement.ReferenceHeight * 0.12f,
            ScreenElement.ReferenceWidth * 0.6f, ScreenElement.ReferenceHeight * 0.76f);
    }

    /// <summary>Closes the overlay.</summary>
    public void Close()
    {
        if (IsDestroyed)
            return;
        closed?.Invoke();
        // Cleared so that a further call cannot notify the opener twice.
        closed = null;
        SceneObject.Destroy(SceneObject);
    }

    protected override void Update()
    {
        // The press that opened the view must not close it in the same frame.
        if (Time.FrameCount == openedFrame)
            return;
        if (HostInput.GetKeyDown(KeyCode.Escape) || HostInput.GetKeyDown(KeyCode.Return) || HostInput.GetMouseButtonDown(0))
            Close();
    }
}
