/*
 * Keeps an editable string and a caret index, and pushes both to the text component through
 * Refresh. Selection by the UI system reaches OnSelect, which starts editing; Update then reads
 * input each frame until OnDeselect ends it and raises EditEnded. Typed text goes through Insert
 * and Accepts, editing keys through HandleKey, and both change the string through the Text
 * property, which applies the limit, redraws and raises ValueChanged. Edits move the caret before
 * assigning Text, because the setter redraws at once.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// A one-line or multi-line text entry. A press on it selects it; while selected it takes
/// <see cref="Input.TypedText"/>, Backspace and Delete (repeating while held), the arrow keys,
/// Home and End, and Return (ends editing unless multi-line). The text shows in
/// <see cref="TextComponent"/> with a blinking caret; <see cref="Placeholder"/> shows while empty.
/// </summary>
public class InputField : Behaviour, IPointerDownHandler, ISelectHandler, IDeselectHandler
{
    private const float RepeatDelay = 0.5f;
    private const float RepeatRate = 0.05f;

    private string _text = "";
    /// <summary>
    /// Index into the text in UTF-16 units, from 0 (before the first character) to the text's
    /// length (after the last).
    /// </summary>
    private int _caret;
    /// <summary>
    /// Separate from being selected: an object that OnSelect turned down may be the selection and
    /// still take no keys.
    /// </summary>
    private bool _focused;
    private float _blink;
    /// <summary>
    /// Only one key repeats at a time; pressing another handled key takes the repeat over.
    /// </summary>
    private KeyCode _repeatKey;
    private float _repeatTimer;

    public Text? TextComponent;
    public Graphic? Placeholder;
    public bool Interactable = true;
    public bool MultiLine;

    /// <summary>Characters at most; 0 is no limit.</summary>
    public int CharacterLimit;

    public InputContentType ContentType = InputContentType.Standard;

    /// <summary>Caret blinks per second (on and off once each).</summary>
    public float CaretBlinkRate = 1f;

    /// <summary>Raised whenever the text changes, by typing or by code.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised when editing ends (Return, or a press elsewhere).</summary>
    public event Action<string>? EditEnded;

    [SerializeField]
    public string Text
    {
        get => _text;
        // Null counts as empty and overlong text is cut before the comparison, so an assignment
        // that changes nothing raises no event. The caret is pulled back if the text became
        // shorter. Handlers run last and see the finished state.
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit)
                value = value[..CharacterLimit];
            if (value == _text)
                return;
            _text = value;
            _caret = Math.Min(_caret, _text.Length);
            Refresh();
            ValueChanged?.Invoke(_text);
        }
    }

    public bool IsFocused => _focused;

    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            _blink = 0;
            Refresh();
        }
    }

    public void ActivateInputField() => UISystem.Current.SetSelected(GameObject);

    public void DeactivateInputField()
    {
        // Clearing the selection is the usual way to end editing; when something else is selected,
        // OnDeselect is called directly. Its focus check keeps a repeated call from raising
        // EditEnded again.
        var ui = UISystem.Current;
        if (ui.Selected == GameObject)
            ui.SetSelected(null);
        else
            OnDeselect();
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable()
    {
        if (_focused)
            DeactivateInputField();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // A press while already editing puts the caret at the end, wherever the press landed.
        if (_focused)
            CaretPosition = _text.Length;
    }

    public void OnSelect()
    {
        if (!Interactable || !CanvasGroup.AllowsInteraction(GameObject) || _focused)
            return;
        _focused = true;
        _caret = _text.Length;
        _blink = 0;
        Refresh();
    }

    public void OnDeselect()
    {
        if (!_focused)
            return;
        _focused = false;
        Refresh();
        EditEnded?.Invoke(_text);
    }

    protected override void Update()
    {
        if (!_focused)
            return;
        float dt = Time.UnscaledDeltaTime;
        // Taken before the blink clock advances, so that a frame without edits redraws only when
        // the caret switches on or off.
        bool wasOn = CaretOn;
        _blink += dt;
        var typed = Input.TypedText;
        if (typed.Length > 0)
            Insert(typed);
        // Comes after the typed text is inserted, so characters arriving in the same frame as
        // Return are part of what EditEnded reports.
        if (Input.GetKeyDown(KeyCode.Return) && !MultiLine)
        {
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Return) && MultiLine)
            Insert("\n");
        HandleKey(KeyCode.Backspace, dt);
        HandleKey(KeyCode.Delete, dt);
        HandleKey(KeyCode.LeftArrow, dt);
        HandleKey(KeyCode.RightArrow, dt);
        if (Input.GetKeyDown(KeyCode.Home)) CaretPosition = 0;
        if (Input.GetKeyDown(KeyCode.End)) CaretPosition = _text.Length;
        if (CaretOn != wasOn)
            Refresh();
    }

    /// <summary>
    /// The caret shows for the first half of each cycle: at rate 2, on for 0.25 seconds and off for
    /// 0.25. A rate of zero or less keeps it lit while editing.
    /// </summary>
    private bool CaretOn => _focused && (CaretBlinkRate <= 0 || (_blink * CaretBlinkRate) % 1f < 0.5f);

    private void HandleKey(KeyCode key, float dt)
    {
        bool fire = false;
        if (Input.GetKeyDown(key))
        {
            fire = true;
            _repeatKey = key;
            _repeatTimer = RepeatDelay;
        }
        else if (_repeatKey == key && Input.GetKey(key))
        {
            _repeatTimer -= dt;
            if (_repeatTimer <= 0)
            {
                fire = true;
                // Adding rather than resetting carries the overshoot: with 0.01 left and a 0.03
                // frame, the timer goes to -0.02, fires, and becomes 0.03. A call fires at most
                // once, however long the frame.
                _repeatTimer += RepeatRate;
            }
        }
        else if (_repeatKey == key)
        {
            _repeatKey = KeyCode.None;
        }
        if (!fire)
            return;
        switch (key)
        {
            case KeyCode.Backspace when _caret > 0:
            {
                // A surrogate pair is one character stored in two units, so both go together;
                // removing one would leave a broken half.
                int n = _caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1;
                _caret -= n;
                Text = _text.Remove(_caret, n);
                break;
            }
            case KeyCode.Delete when _caret < _text.Length:
            {
                int n = _caret + 1 < _text.Length && char.IsSurrogatePair(_text[_caret], _text[_caret + 1]) ? 2 : 1;
                Text = _text.Remove(_caret, n);
                break;
            }
            case KeyCode.LeftArrow:
                // At position 0 this asks for -1, which the CaretPosition setter clamps; it also
                // restarts the blink, so a moving caret stays visible.
                CaretPosition = _caret - (_caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1);
                break;
            case KeyCode.RightArrow:
                CaretPosition = _caret + (_caret + 1 < _text.Length && char.IsSurrogatePair(_text[_caret], _text[_caret + 1]) ? 2 : 1);
                break;
        }
    }

    private void Insert(string typed)
    {
        Span<char> buffer = stackalloc char[typed.Length];
        int n = 0;
        // The count accepted so far is passed along, so a minus sign passes only as the first
        // accepted character of the batch.
        foreach (var c in typed)
            if (Accepts(c, n))
                buffer[n++] = c;
        if (n == 0)
            return;
        // Cuts the insertion to the room left, so text after the caret is not pushed off the end:
        // 4 characters with a limit of 5 leave room for 1.
        if (CharacterLimit > 0)
            n = Math.Min(n, CharacterLimit - _text.Length);
        if (n <= 0)
            return;
        var add = new string(buffer[..n]);
        int at = _caret;
        // May briefly lie beyond the old text; the Text setter checks it against the new length,
        // where it fits.
        _caret = at + n;
        _blink = 0;
        Text = _text.Insert(at, add);
    }

    private bool Accepts(char c, int already)
    {
        // Decided before the content type, so a multi-line field takes line breaks even when it is
        // limited to digits.
        if (c == '\n')
            return MultiLine;
        if (char.IsControl(c))
            return false;
        return ContentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && _caret == 0 && already == 0 && !_text.StartsWith('-')),
            InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '.' && !_text.Contains('.')) || (c == '-' && _caret == 0 && already == 0 && !_text.StartsWith('-')),
            InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            _ => true,
        };
    }

    private void Refresh()
    {
        if (TextComponent is not null)
        {
            // One star per UTF-16 unit keeps the masked text as long as the real one, so the caret
            // index fits both.
            TextComponent.Value = ContentType == InputContentType.Password ? new string('*', _text.Length) : _text;
            TextComponent.SetCaret(_focused ? _caret : -1, CaretOn);
        }
        if (Placeholder is not null)
            Placeholder.Enabled = _text.Length == 0;
    }
}
