using Engine.UI;
using Zarvo.Application.Import;
using Zarvo.Application.Managers;
using Zarvo.Entities;

namespace Zarvo.Application.Screens;

/// <summary>
/// The panel that adds one of the player's own songs, opened from the last row of the song
/// list (<c>AddSongRequest</c>). It says what can be added and how: dropped on the window (a
/// song folder, an audio file with its MIDI chart, or an audio file alone), typed as a path in
/// its field, or from a terminal with the command that started this game. While it is open,
/// every import (a drop, or its ADD button) shows here: adding, with a turning ring, then
/// added (PLAY IT chooses the new song; closing shows it in the list) or refused, with the
/// whole message (the import's toasts stay off meanwhile). It closes with CLOSE, Escape, or
/// when the song screen is left.
/// </summary>
public class AddSong : Screen
{
    public const string Title = "ADD YOUR OWN SONG";
    public const string WaitingText = "Waiting for your song";
    public const string WaitingDetail = "Drop it anywhere on this window while this panel is open, or type where it is above.";
    public const string AddedText = "\u2713 Added to your songs";
    public const string RefusedText = "\u2715 Not added";
    public const string AddingDetail = "Reading its chart and its audio. A song without a chart takes a little longer: its charts are made from the music.";
    public const string EmptyPathText = "Type where the song is: a song folder, or an audio file (its chart beside it under the same name).";

    public enum Phase { Waiting, Adding, Added, Refused }

    public static readonly System.Numerics.Vector4 AddedColor = new(0.45f, 0.92f, 0.55f, 1f);
    public static readonly System.Numerics.Vector4 RefusedColor = new(1f, 0.42f, 0.42f, 1f);
    public static readonly System.Numerics.Vector4 WaitingColor = new(1f, 0.85f, 0.35f, 1f);

    /// <summary>The panel that pops in.</summary>
    public Node panel;
    public InputField pathField;
    /// <summary>The gold rim round the path field while it is being typed in.</summary>
    public Node fieldRim;
    public Button addButton, playButton, closeButton;
    public Zarvo.Entities.Text commandText, statusText, detailText;
    /// <summary>The turning ring while a song is being added.</summary>
    public Node busy;
    /// <summary>The mark beside the status: waiting, added or refused (the ring takes its place while adding).</summary>
    public Engine.UI.Text mark;
    public Node markNode;
    /// <summary>The shadows under PLAY IT and CLOSE (shown and moved with them).</summary>
    public RectTransform playShadow, closeShadow;
    /// <summary>Where CLOSE stands beside PLAY IT, and alone.</summary>
    public float closeSideX = 220f;

    /// <summary>What the panel shows now.</summary>
    public Phase phase;
    /// <summary>The id of the song added while the panel was open, or null.</summary>
    public string addedId;

    protected override void Wire()
    {
        addButton?.pointerClick.Add(OnAddClicked);
        playButton?.pointerClick.Add(OnPlayClicked);
        closeButton?.pointerClick.Add(OnCloseClicked);
        pathField?.OnSubmit.AddListener(_ => OnAddClicked());
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.AddSongRequest += OnAddSongRequest;
        on.SongImportStarted += OnImportStarted;
        on.SongImportFinished += OnImportFinished;
        on.MenuState += InstantHide;
        on.SettingsState += InstantHide;
        on.GameState += InstantHide;
    }

    void OnAddSongRequest()
    {
        if (StatesManager.currentState != StatesManager.State.Song) return;
        addedId = null;
        if (pathField != null) pathField.Value = "";
        Show();
        if (SongImport.Busy) ShowAdding(SongImport.RunningSource);
        else ShowPhase(Phase.Waiting, WaitingText, WaitingDetail);
    }

    public override void OnStartShowing()
    {
        base.OnStartShowing();
        SongImport.ToastsOff = true;
        commandText?.SetValue(SongImport.ImportCommand);
        PopIn(panel, 0.15f, 0.85f, Engine.Ease.OutBack);
    }

    public override void OnStartHiding()
    {
        SongImport.ToastsOff = false;
        pathField?.Blur();
        base.OnStartHiding();
    }

    protected override void Update()
    {
        base.Update();
        if (fieldRim == null || pathField == null) return;
        bool typing = pathField.IsFocused;
        if (fieldRim.GameObject.ActiveSelf != typing) fieldRim.GameObject.SetActive(typing);
    }

    // ---- the import ----

    void OnImportStarted(string source)
    {
        if (isCreated) ShowAdding(SongImport.RunningSource ?? System.IO.Path.GetFileName(source));
    }

    void OnImportFinished(string id, string message)
    {
        if (!isCreated) return;
        if (string.IsNullOrEmpty(id))
        {
            ShowPhase(Phase.Refused, RefusedText, message);
            return;
        }
        addedId = id;
        if (pathField != null) pathField.Value = "";
        ShowPhase(Phase.Added, AddedText, message);
    }

    void ShowAdding(string what) => ShowPhase(Phase.Adding, "Adding " + (what ?? "your song") + " ...", AddingDetail);

    void ShowPhase(Phase now, string status, string detail)
    {
        phase = now;
        statusText?.SetValue(status);
        detailText?.SetValue(detail);
        if (busy != null)
        {
            if (now == Phase.Adding) busy.Activate();
            else busy.Deactivate();
        }
        if (markNode != null)
        {
            if (now == Phase.Adding) markNode.Deactivate();
            else markNode.Activate();
        }
        if (mark != null)
        {
            mark.Value = now switch { Phase.Added => "\u2713", Phase.Refused => "\u2715", _ => "\u2193" };
            mark.Color = now switch { Phase.Added => AddedColor, Phase.Refused => RefusedColor, _ => WaitingColor };
        }
        addButton?.SetInteractions(now != Phase.Adding);
        bool canPlay = now == Phase.Added && AddedIndex() >= 0;
        if (playButton != null)
        {
            if (canPlay) playButton.Activate();
            else playButton.Deactivate();
        }
        if (playShadow != null && playShadow.GameObject.ActiveSelf != canPlay) playShadow.GameObject.SetActive(canPlay);
        float closeX = canPlay ? closeSideX : 0f;
        if (closeButton != null)
        {
            var rt = closeButton.GameObject.GetComponent<RectTransform>();
            rt.AnchoredPosition = new System.Numerics.Vector2(closeX, rt.AnchoredPosition.Y);
        }
        if (closeShadow != null) closeShadow.AnchoredPosition = new System.Numerics.Vector2(closeX, closeShadow.AnchoredPosition.Y);
    }

    /// <summary>The catalog index of the song added here, or −1.</summary>
    int AddedIndex()
    {
        if (addedId == null) return -1;
        var structure = Entities.SongCatalog.Structure();
        return structure?.items.FindIndex(x => x.data?.id == addedId) ?? -1;
    }

    // ---- buttons ----

    /// <summary>Adds the song at the typed path (quotes, a "file://" address and a leading "~"
    /// are read as a file manager or a shell would give them).</summary>
    public void OnAddClicked()
    {
        if (!isCreated || SongImport.Busy) return;
        var path = TypedPath(pathField?.Value);
        if (path.Length == 0)
        {
            ShowPhase(Phase.Refused, RefusedText, EmptyPathText);
            return;
        }
        SongImport.Start(new[] { path });
    }

    /// <summary>The path a player typed or pasted, as the importer takes it.</summary>
    public static string TypedPath(string typed)
    {
        var path = (typed ?? "").Trim();
        if (path.Length >= 2 && (path[0] == '"' || path[0] == '\'') && path[^1] == path[0]) path = path[1..^1].Trim();
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase)
            && Uri.TryCreate(path, UriKind.Absolute, out var uri) && uri.IsFile)
            path = uri.LocalPath;
        if (path == "~" || path.StartsWith("~/", StringComparison.Ordinal))
            path = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), path.Length > 2 ? path[2..] : "");
        return path;
    }

    /// <summary>Chooses the song just added, as a touch on its row does.</summary>
    public void OnPlayClicked()
    {
        int index = AddedIndex();
        if (index < 0) return;
        Hide(() => Events.OnSongPlayRequest(index));
    }

    /// <summary>Closes the panel; a song added meanwhile is shown in the list.</summary>
    public void OnCloseClicked()
    {
        int index = AddedIndex();
        Hide(() => { if (index >= 0) Events.OnSongRevealRequest(index); });
    }
}
