using Splinerush.Engine.UI;
using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Levels;
using Splinerush.Game.Localization;
using Splinerush.Game.Menus.Widgets;
using Splinerush.Game.Platform;
using Splinerush.Game.Race;
using Splinerush.Game.Trial;

namespace Splinerush.Game.Menus;

/// <summary>One of the player's levels in the list: name, length and author time, best time and medals, or why it can't be opened.</summary>
public sealed class MyLevelRow : Component
{
    public Text textName, textInfo, textBest;
    public Image background;
    public Image[] medals = new Image[4];
    public SceneObject ghostMark;
    public Button button;

    public void Show(MyLevelEntry e, MyLevelsView.RowSummary summary, bool selected)
    {
        textName.text = e.name;
        if (!e.CanOpen) textInfo.SetKey(StringKey.CantBeOpened, e.problem);
        else textInfo.text = summary.info;
        if (textBest != null)
        {
            if (summary.bestMs > 0) textBest.SetKey(StringKey.BestTime, RaceTime.TextOfMilliseconds(summary.bestMs));
            else textBest.text = "";
        }
        for (int i = 0; i < medals.Length; i++)
            if (medals[i] != null)
            {
                medals[i].gameObject.SetActive(e.CanOpen);
                var m = (Medal)(i + 1);
                medals[i].color = summary.held >= m ? TimeTrialResultsView.ColourOf(m) : new Color(1f, 1f, 1f, 0.16f);
            }
        ghostMark?.SetActive(summary.ghost);
        if (background != null)
            background.color = selected ? new Color(1f, 0.84f, 0.04f, 0.3f) : e.CanOpen ? new Color(1f, 1f, 1f, 0.14f) : new Color(1f, 0.27f, 0.23f, 0.16f);
    }
}

/// <summary>
/// MY LEVELS: the player's own levels from the data folder, newest first. A row is chosen with a tap; the bar under
/// the list plays, edits, exports, copies, renames or deletes it (after a confirm). IMPORT takes a code from the
/// clipboard, shows what it holds and keeps it; a refused code shows its reason and nothing is kept.
/// </summary>
public sealed class MyLevelsView : Component
{
    MyLevelStore store;
    /// <summary>The data folder's levels, unless a test gives another folder.</summary>
    public MyLevelStore Store { get => store ??= MyLevelStore.Open(); set => store = value; }
    public ScrollView scroll;
    public RectTransform content;
    public Text textEmpty;
    public readonly List<MyLevelRow> rows = new();
    /// <summary>Makes one more row under <see cref="content"/> (the layout's), for a list longer than the rows made so far.</summary>
    public Func<int, MyLevelRow> makeRow;
    public float rowHeight = 190f, rowGap = 16f;
    /// <summary>The bar's buttons that need a level that opens, and the ones any row takes.</summary>
    public Button[] needsLevel = Array.Empty<Button>();
    public Button[] needsRow = Array.Empty<Button>();

    public MyLevelsImport import;
    public MyLevelsRename rename;
    public MyLevelsConfirm confirm;

    /// <summary>PLAY: the session races the file (a Time Trial keyed by its course).</summary>
    public Action<MyLevelEntry> OnPlay;
    /// <summary>EDIT: the editor's screen on the file. Until the editor sets it, EDIT says it is not there yet.</summary>
    public static Action<string> OpenEditor { get; set; }
    public Action OnClosed;

    List<MyLevelEntry> entries = new();
    List<RowSummary> summaries = new();
    int selected = -1;

    public bool IsOpen => gameObject.ActiveSelf;
    public IReadOnlyList<MyLevelEntry> Entries => entries;
    public MyLevelEntry Selected => selected >= 0 && selected < entries.Count ? entries[selected] : null;

    public void Open()
    {
        gameObject.SetActive(true);
        Refresh();
        scroll?.ScrollTo(0f);
    }

    /// <summary>Reads the folder again; the chosen file stays chosen when it is still there.</summary>
    public void Refresh(string choose = null)
    {
        string keep = choose ?? Selected?.path;
        entries = Store.List();
        summaries = entries.Select(SummaryOf).ToList();
        selected = keep == null ? -1 : entries.FindIndex(e => e.path == keep);
        while (rows.Count < entries.Count && makeRow != null) rows.Add(makeRow(rows.Count));
        for (int i = 0; i < rows.Count; i++) rows[i].gameObject.SetActive(i < entries.Count);
        if (content != null) content.sizeDelta = new System.Numerics.Vector2(content.sizeDelta.X, entries.Count * (rowHeight + rowGap) + rowGap);
        textEmpty?.gameObject.SetActive(entries.Count == 0);
        ShowRows();
    }

    // The rows and the bar for the current choice; the folder is not read again.
    void ShowRows()
    {
        for (int i = 0; i < entries.Count && i < rows.Count; i++) rows[i].Show(entries[i], summaries[i], i == selected);
        var chosen = Selected;
        foreach (var b in needsRow) if (b != null) b.interactable = chosen != null;
        foreach (var b in needsLevel) if (b != null) b.interactable = chosen?.CanOpen == true;
    }

    public void Choose(int index)
    {
        if (index < 0 || index >= entries.Count) return;
        selected = index;
        ShowRows();
    }

    public void Play()
    {
        var e = Selected;
        if (e?.CanOpen != true) return;
        gameObject.SetActive(false);
        OnPlay?.Invoke(e);
    }

    public void Edit()
    {
        var e = Selected;
        if (e?.CanOpen != true) return;
        if (OpenEditor == null) { ToastMessage.Show(Strings.Get(StringKey.EditorNotHere)); return; }
        gameObject.SetActive(false);
        OpenEditor(e.path);
    }

    /// <summary>EXPORT: the level's code (with its validating run when it has one) onto the clipboard.</summary>
    public void Export()
    {
        var e = Selected;
        if (e?.CanOpen != true) return;
        string code = LevelShareCode.Export(e.level, e.validation);
        Clipboard.Current.SetText(code);
        ToastMessage.Show(Strings.Format(StringKey.CodeCopied, code.Length));
    }

    public void Duplicate()
    {
        var e = Selected;
        if (e?.CanOpen != true) return;
        try { Refresh(Store.Duplicate(e.path)); }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException or LevelLoadException) { Refused(x.Message); }
    }

    public void Rename()
    {
        var e = Selected;
        if (e?.CanOpen != true || rename == null) return;
        rename.Open(e.name, name =>
        {
            try { Store.Rename(e.path, name); Refresh(); return null; }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException or LevelLoadException) { return x.Message; }
        });
    }

    /// <summary>DELETE asks first; a file that can't be opened can be deleted too.</summary>
    public void Delete()
    {
        var e = Selected;
        if (e == null || confirm == null) return;
        confirm.Open(Strings.Format(StringKey.DeleteLevel, e.name), () =>
        {
            try { MyLevelStore.Delete(e.path); }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException) { Refused(x.Message); }
            selected = -1;
            Refresh();
        });
    }

    public void OpenImport() => import?.Open(this);

    static void Refused(string reason) => ToastMessage.Show(reason);

    public void Close()
    {
        if (!IsOpen) return;
        if (import != null && import.IsOpen) { import.Close(); return; }
        if (rename != null && rename.IsOpen) { rename.Close(); return; }
        if (confirm != null && confirm.IsOpen) { confirm.Close(); return; }
        gameObject.SetActive(false);
        OnClosed?.Invoke();
    }

    /// <summary>What a row shows of a level: length and author time, the best run, medals, ghost.</summary>
    public readonly record struct RowSummary(string info, int bestMs, Medal held, bool ghost);

    public static RowSummary SummaryOf(MyLevelEntry e)
    {
        if (!e.CanOpen) return new RowSummary("", 0, Medal.None, false);
        string id = e.RecordId;
        float metres = e.level.RaceLength();
        var medals = MedalTimes.Mended(e.level.medals, metres, e.path);
        string author = AuthorText(e.validation, e.level);
        return new RowSummary(Strings.Format(StringKey.LevelLengthAuthor, LengthText(metres), author),
            BestTimes.current.BestTimeOf(id), MedalBook.current.Held(id, medals), File.Exists(GhostStore.PathOf(id)));
    }

    /// <summary>The author time: proven by its run, only claimed by the file, or none.</summary>
    public static string AuthorText(LevelValidation validation, LevelFile level)
    {
        if (validation != null) return Strings.Format(StringKey.AuthorValidated, RaceTime.TextOfMilliseconds(validation.authorMs));
        if (level?.medals is { author: > 0 } m) return Strings.Format(StringKey.AuthorUnchecked, RaceTime.TextOfMilliseconds(m.author));
        return Strings.Get(StringKey.NotValidated);
    }

    /// <summary>"2.4 km" in the shown language's decimal mark.</summary>
    public static string LengthText(float metres) => Strings.Figure((decimal)MathF.Round(metres / 100f) / 10m, "0.0") + " km";
}

/// <summary>IMPORT: a code from the clipboard, what it holds, its validating run checked away from the game, then SAVE.</summary>
public sealed class MyLevelsImport : Component
{
    public Text textCode, textName, textInfo, textAuthor, textReason;
    public Button buttonSave;
    /// <summary>Turns while the code's run is being driven.</summary>
    public SceneObject spinner;

    public enum State { Empty, Refused, Checking, Ready }
    public State state { get; private set; }
    LevelFile level;
    LevelValidation validation;
    Task<CodeVerdict> check;
    MyLevelsView list;

    public bool IsOpen => gameObject.ActiveSelf;

    public void Open(MyLevelsView from)
    {
        list = from;
        gameObject.SetActive(true);
        Show(State.Empty, null);
        Paste();
    }

    public void Close()
    {
        check = null; // a check still running is not waited for
        level = null; validation = null;
        gameObject.SetActive(false);
    }

    /// <summary>PASTE: the clipboard's text as the code.</summary>
    public void Paste() => Take(Clipboard.Current.GetText());

    /// <summary>Reads a code: refused at once with its reason, or shown, with its run checked before SAVE takes it.</summary>
    public void Take(string code)
    {
        level = null; validation = null; check = null;
        if (textCode != null) textCode.text = Shorten(code);
        if (string.IsNullOrWhiteSpace(code)) { Show(State.Empty, null); return; }
        if (!LevelShareCode.TryImport(code, out level, out validation, out string reason)) { Show(State.Refused, reason); return; }
        if (textName != null) textName.text = string.IsNullOrWhiteSpace(level.name) ? "-" : level.name;
        if (textInfo != null) textInfo.text = MyLevelsView.LengthText(level.RaceLength());
        if (validation == null)
        {
            if (textAuthor != null) textAuthor.text = MyLevelsView.AuthorText(null, level);
            Show(State.Ready, null);
            return;
        }
        textAuthor?.SetKey(StringKey.CheckingAuthorTime, RaceTime.TextOfMilliseconds(validation.authorMs));
        check = CodeCheck.Run(code);
        Show(State.Checking, null);
        Poll();
    }

    protected internal override void Update()
    {
        // Ctrl+V pastes as PASTE does.
        if ((Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl)) && Input.GetKeyDown(KeyCode.V)) Paste();
        Poll();
    }

    void Poll()
    {
        if (state != State.Checking || check == null || !check.IsCompleted) return;
        var verdict = check.IsCompletedSuccessfully ? check.Result : CodeVerdict.Refused("the validating run could not be checked");
        check = null;
        if (verdict.refused) { level = null; validation = null; Show(State.Refused, verdict.reason); return; }
        if (!verdict.validated) validation = null;
        if (textAuthor != null) textAuthor.text = MyLevelsView.AuthorText(validation, level);
        Show(State.Ready, null);
    }

    /// <summary>SAVE: into My levels, then back to the list with it chosen.</summary>
    public void Save()
    {
        if (state != State.Ready || level == null) return;
        string path;
        try { path = (list?.Store ?? MyLevelStore.Open()).Save(level, validation); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Show(State.Refused, e.Message); return; }
        Close();
        list?.Refresh(path);
        list?.scroll?.ScrollTo(0f);
    }

    void Show(State s, string reason)
    {
        state = s;
        if (textReason != null)
        {
            if (s == State.Refused) textReason.SetKey(StringKey.CodeRefused, reason);
            else if (s == State.Empty) textReason.SetKey(StringKey.PasteACode);
            else textReason.text = "";
        }
        bool shown = s is State.Ready or State.Checking;
        spinner?.SetActive(s == State.Checking);
        textName?.gameObject.SetActive(shown);
        textInfo?.gameObject.SetActive(shown);
        textAuthor?.gameObject.SetActive(shown);
        if (buttonSave != null) buttonSave.interactable = s == State.Ready;
    }

    // A code is thousands of characters: the box shows its two ends.
    static string Shorten(string code)
    {
        code = (code ?? "").Trim();
        return code.Length <= 40 ? code : code[..24] + "..." + code[^12..];
    }
}

/// <summary>RENAME: a name field over the list; the list's save says whether it took.</summary>
public sealed class MyLevelsRename : Component
{
    public InputField field;
    public Text textReason;
    Func<string, string> apply;

    public bool IsOpen => gameObject.ActiveSelf;

    public void Open(string name, Func<string, string> onName)
    {
        apply = onName;
        gameObject.SetActive(true);
        if (textReason != null) textReason.text = "";
        field?.SetTextWithoutNotify(name);
        field?.ActivateInputField();
    }

    public void Submit()
    {
        string problem = apply?.Invoke(field?.text ?? "");
        if (problem == null) Close();
        else if (textReason != null) textReason.text = problem;
    }

    public void Close() => gameObject.SetActive(false);
}

/// <summary>A yes-or-no question over the list (DELETE).</summary>
public sealed class MyLevelsConfirm : Component
{
    public Text textQuestion;
    Action onYes;

    public bool IsOpen => gameObject.ActiveSelf;

    public void Open(string question, Action yes)
    {
        onYes = yes;
        if (textQuestion != null) textQuestion.text = question;
        gameObject.SetActive(true);
    }

    public void Yes()
    {
        var a = onYes;
        Close();
        a?.Invoke();
    }

    public void Close() { onYes = null; gameObject.SetActive(false); }
}
