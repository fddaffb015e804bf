namespace Splinerush.Game.Editor;

/// <summary>
/// Undo and redo, unlimited in a session's terms but bounded in memory: the oldest steps are forgotten past
/// <see cref="MaxSteps"/> or <see cref="MaxBytes"/> (what the commands say they hold).
/// </summary>
public sealed class EditHistory
{
    public const int MaxSteps = 200;
    public const long MaxBytes = 50L * 1024 * 1024;

    readonly List<EditCommand> done = new();
    readonly List<EditCommand> undone = new();

    public int Count => done.Count;
    public long Bytes { get; private set; }
    public bool CanUndo => done.Count > 0;
    public bool CanRedo => undone.Count > 0;
    public EditCommand NextUndo => done.Count > 0 ? done[^1] : null;
    public EditCommand NextRedo => undone.Count > 0 ? undone[^1] : null;

    public void Push(EditCommand c)
    {
        foreach (var u in undone) Bytes -= u.Bytes;
        undone.Clear();
        done.Add(c);
        Bytes += c.Bytes;
        while (done.Count > 1 && (done.Count > MaxSteps || Bytes > MaxBytes))
        {
            Bytes -= done[0].Bytes;
            done.RemoveAt(0);
        }
    }

    public EditCommand TakeUndo()
    {
        if (done.Count == 0) return null;
        var c = done[^1];
        done.RemoveAt(done.Count - 1);
        undone.Add(c);
        return c;
    }

    public EditCommand TakeRedo()
    {
        if (undone.Count == 0) return null;
        var c = undone[^1];
        undone.RemoveAt(undone.Count - 1);
        done.Add(c);
        return c;
    }
}
