using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Menus;

/// <summary>
/// The controls page of the settings panel: one row per action with its keys and its pad buttons. Pressing a
/// row's keys (or pad) button waits for the next key (or pad button) and makes it that action's one control,
/// applied and stored at once; Escape gives up. Controls shared by two actions show in the conflict colour
/// and the status line names them. Reset brings the shipped controls back.
/// </summary>
public sealed class ControlsPage : Behaviour
{
    /// <summary>A row: children "Action" (a label), "Keys" and "Pad" (buttons, each with a label child "Text").</summary>
    public GameObject? rowTemplate;

    /// <summary>Where the rows go, the first at <see cref="firstRowY"/> and each next one <see cref="rowStep"/> lower.</summary>
    public RectWidget? rowParent;

    public float firstRowY = -200f;
    public float rowStep = 34f;

    /// <summary>Says what is awaited, or which actions share a control.</summary>
    public Label? status;

    public Color normalColor = new(0.96f, 0.94f, 0.87f, 1f);
    public Color conflictColor = new(1f, 0.42f, 0.35f, 1f);
    public Color waitingColor = new(0.96f, 0.78f, 0.4f, 1f);

    private readonly List<Row> _rows = [];
    private ControlBindings? _controls;
    private WidgetSystem? _widgets;
    private int _waitingRow = -1;
    private bool _waitingPad;

    /// <summary>Back to the shipped controls.</summary>
    public void ResetToDefaults()
    {
        SoundManager.Click();
        _controls?.Reset();
        Refresh();
    }

    /// <summary>Hides the page, showing the settings under it again.</summary>
    public void Close()
    {
        SoundManager.Click();
        GameObject.SetActive(false);
    }

    /// <summary>Waits for the key that <paramref name="row"/>'s action takes.</summary>
    public void ListenForKey(int row)
    {
        if (_widgets is null || (uint)row >= (uint)_rows.Count)
        {
            return;
        }

        SoundManager.Click();
        (_waitingRow, _waitingPad) = (row, false);
        _widgets.ListenForKey(key =>
        {
            if (key is { } k)
            {
                _controls?.BindKey(ControlBindings.Actions[row], k);
            }

            _waitingRow = -1;
            Refresh();
        });
        Refresh();
    }

    /// <summary>Waits for the pad button that <paramref name="row"/>'s action takes.</summary>
    public void ListenForPad(int row)
    {
        if (_widgets is null || (uint)row >= (uint)_rows.Count)
        {
            return;
        }

        SoundManager.Click();
        (_waitingRow, _waitingPad) = (row, true);
        _widgets.ListenForGamepadButton(button =>
        {
            if (button is { } b)
            {
                _controls?.BindPad(ControlBindings.Actions[row], b);
            }

            _waitingRow = -1;
            Refresh();
        });
        Refresh();
    }

    protected override void Awake()
    {
        _controls = ControlBindings.Of(Runtime);
        _widgets = Runtime.Widgets();
        BuildRows();
    }

    protected override void OnEnable() => Refresh();

    private void BuildRows()
    {
        if (rowTemplate is null || rowParent is null)
        {
            Log.Warning($"ControlsPage on '{GameObject.Path}': no row template or row parent; the page lists nothing.");
            return;
        }

        for (var i = 0; i < ControlBindings.Actions.Length; i++)
        {
            var copy = Instantiate(rowTemplate, rowParent.Transform);
            copy.Name = "Row_" + ControlBindings.Actions[i].Binding + (ControlBindings.Actions[i].Side switch { < 0 => "-", > 0 => "+", _ => "" });
            if (copy.GetComponent<RectWidget>() is { } rect)
            {
                rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, firstRowY + (i * rowStep));
            }

            var row = new Row(Find<Label>(copy, "Action"), Find<Button>(copy, "Keys"), Find<Button>(copy, "Pad"));
            var index = i;
            if (row.Keys is not null)
            {
                row.Keys.Clicked += _ => ListenForKey(index);
            }

            if (row.Pad is not null)
            {
                row.Pad.Clicked += _ => ListenForPad(index);
            }

            _rows.Add(row);
        }
    }

    private void Refresh()
    {
        if (_controls is null)
        {
            return;
        }

        var lang = GameLanguage.Current;
        string? conflict = null;
        for (var i = 0; i < _rows.Count; i++)
        {
            var action = ControlBindings.Actions[i];
            var row = _rows[i];
            var clashes = _controls.ConflictsOf(action);
            if (clashes.Count > 0 && conflict is null)
            {
                conflict = GameText.Get("controls.shared_by", lang) + ": "
                    + action.Text(lang) + ", " + string.Join(", ", clashes.Select(c => c.Text(lang)));
            }

            SetLabel(row.Action, action.Text(lang), clashes.Count > 0 ? conflictColor : normalColor);
            var waitingKeys = i == _waitingRow && !_waitingPad;
            var waitingPad = i == _waitingRow && _waitingPad;
            SetLabel(Label(row.Keys), waitingKeys ? "..." : ControlNames.Keys(_controls.Keys(action)), waitingKeys ? waitingColor : normalColor);
            SetLabel(Label(row.Pad), waitingPad ? "..." : ControlNames.PadButtons(_controls.Pads(action)), waitingPad ? waitingColor : normalColor);
        }

        var message = _waitingRow < 0
            ? conflict ?? ""
            : _waitingPad
                ? GameText.Get("controls.press_pad", lang)
                : GameText.Get("controls.press_key", lang);
        SetLabel(status, message, _waitingRow < 0 ? conflictColor : waitingColor);
    }

    private static T? Find<T>(GameObject row, string child) where T : Component => row.Transform.Find(child)?.GameObject.GetComponent<T>();

    private static Label? Label(Button? button) => button?.Transform.Find("Text")?.GameObject.GetComponent<Label>();

    private static void SetLabel(Label? label, string text, Color color)
    {
        if (label is not null)
        {
            label.text = text;
            label.color = color;
        }
    }

    private readonly record struct Row(Label? Action, Button? Keys, Button? Pad);
}
