using System.Collections;
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Routines;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Game.UI.Common;

/// <summary>
/// Turns a horizontal recycling list into a pager, one item per page: a swipe moves exactly
/// one item, the list glides to it and the owner hears the new index. It can also jump to an
/// index, glide one item forward as a demonstration, and size the list's side margins so the
/// current item sits in the middle of the screen. Put it on the list's object, beside the
/// scroll view (whose own inertia should be off: the tool does the gliding).
/// </summary>
public sealed class ScrollViewTool : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Within this of the target the demonstration glide is over.</summary>
    public const float ArrivedWithin = 0.0005f;

    /// <summary>Glide speed factor after a swipe or jump.</summary>
    public const float FollowSpeed = 10f;

    public ScrollList? m_ScrollViewTool;
    public uint m_ItemNum = 5;
    public int m_CurrentIndex;
    public float m_Horizontal;
    public bool m_OnDrag;
    public Vector2 m_BeginPos;
    public Action<int, Transform>? OnItemRenderAction;
    public Action<int>? OnCurrentChange;
    public Action? OnMoveAniOver;
    public bool m_SetNow;
    public bool m_ShowMoveAni;
    public float m_Speed;

    private ScrollRect? Scroll => m_ScrollViewTool is { } list ? list.Scroll ?? list.GetComponent<ScrollRect>() : null;

    /// <summary>The list's horizontal position, 0 at the first item and 1 at the last.</summary>
    public float Position
    {
        get => Scroll?.HorizontalNormalizedPosition ?? 0f;
        set
        {
            if (Scroll is { } scroll)
                scroll.HorizontalNormalizedPosition = value;
        }
    }

    /// <summary>Takes the owner's index listener and item renderer and gives the list its item count.</summary>
    public void Init(Action<int>? action0, Action<int, Transform>? action1)
    {
        if (m_ScrollViewTool is { } list)
        {
            list.ItemCount = (int)m_ItemNum;
            // One listener, however often Init runs.
            list.ItemRender -= OnItemRender;
            list.ItemRender += OnItemRender;
        }
        OnItemRenderAction = action1;
        OnCurrentChange = action0;
        UpdateHorizontal();
    }

    public void OnItemRender(int index, Transform item) => OnItemRenderAction?.Invoke(index, item);

    /// <summary>A new item count and current index; with <paramref name="setWidth"/> the margins centre an item on screen.</summary>
    public void SetItemNum(uint num, int currentIndex, bool setWidth)
    {
        m_ItemNum = num;
        m_CurrentIndex = currentIndex;
        if (m_ScrollViewTool is { } list)
            list.ItemCount = (int)num;
        UpdateHorizontal();
        if (setWidth && m_ScrollViewTool is { } l)
        {
            int margin = (int)(0.5f * (CanvasWidth() - l.ItemSize));
            l.PaddingStart = margin;
            l.PaddingEnd = margin;
        }
    }

    /// <summary>Goes to an index: glides there, or with <paramref name="isNow"/> pins the list there for 0.1 s.</summary>
    public void SetCurrentIndex(int currentIndex, bool isNow)
    {
        m_SetNow = isNow;
        m_CurrentIndex = currentIndex;
        UpdateHorizontal();
        if (isNow)
            StartCoroutine(ReleasePin());
    }

    public void DragPre()
    {
        m_OnDrag = false;
        m_CurrentIndex = Math.Max(0, m_CurrentIndex - 1);
        UpdateHorizontal();
        OnCurrentChange?.Invoke(m_CurrentIndex);
    }

    public void DragNext()
    {
        m_OnDrag = false;
        m_CurrentIndex = Math.Min((int)m_ItemNum - 1, m_CurrentIndex + 1);
        UpdateHorizontal();
        OnCurrentChange?.Invoke(m_CurrentIndex);
    }

    /// <summary>
    /// A demonstration: after 0.2 s the list glides one item forward at <paramref name="speed"/>,
    /// then <paramref name="onMoveAniOver"/> runs once. The target index is not used: it is always the next item.
    /// </summary>
    public void ShowMoveAni(int targetIndex, float speed, Action? onMoveAniOver)
    {
        OnMoveAniOver = onMoveAniOver;
        m_Speed = speed;
        StartCoroutine(StartMoveAni());
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (m_ShowMoveAni || m_OnDrag)
            return;
        m_OnDrag = true;
        // Where the finger went down, not where it crossed the drag threshold: a short swipe
        // to the right must count as one.
        m_BeginPos = eventData.PressPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (m_ShowMoveAni)
            return;
        if (eventData.Position.X - m_BeginPos.X > 0)
            DragPre();
        else
            DragNext();
        m_OnDrag = false;
        UpdateHorizontal();
        OnCurrentChange?.Invoke(m_CurrentIndex);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (m_SetNow)
        {
            Position = m_Horizontal;
        }
        else if (m_ShowMoveAni)
        {
            float position = Position;
            position += (m_Horizontal - position) * Math.Clamp(dt * m_Speed, 0f, 1f);
            if (MathF.Abs(position - m_Horizontal) < ArrivedWithin)
            {
                position = m_Horizontal;
                m_ShowMoveAni = false;
                m_OnDrag = false;
                var over = OnMoveAniOver;
                OnMoveAniOver = null;
                Position = position;
                over?.Invoke();
                return;
            }
            Position = position;
        }
        else if (!m_OnDrag)
        {
            float position = Position;
            Position = position + (m_Horizontal - position) * Math.Clamp(dt * FollowSpeed, 0f, 1f);
        }
    }

    /// <summary>The target position of the current index; a single item (or none) sits at 0.</summary>
    private void UpdateHorizontal() =>
        m_Horizontal = m_ItemNum > 1 ? Math.Clamp(m_CurrentIndex / (float)(m_ItemNum - 1), 0f, 1f) : 0f;

    /// <summary>The canvas width in canvas units: the reference width, or wider when the canvas matches the screen height.</summary>
    private static float CanvasWidth()
    {
        var reference = UIMgr.Instance.m_MainCanvas?.GetComponent<CanvasScaler>()?.ReferenceResolution ?? new Vector2(1080, 1920);
        return UIMgr.Width && Screen.Height > 0 ? Screen.Width * reference.Y / Screen.Height : reference.X;
    }

    private IEnumerator ReleasePin()
    {
        yield return new WaitForSeconds(0.1f);
        m_SetNow = false;
    }

    private IEnumerator StartMoveAni()
    {
        yield return new WaitForSeconds(0.2f);
        m_ShowMoveAni = true;
        DragNext();
    }
}
