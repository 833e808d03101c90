namespace Goldline.Game.UI;

/// <summary>
/// Shows a long list in a vertically scrolling grid with only as many item objects as fit in the view plus
/// two rows (<see cref="showCount"/>), however long the list. The scroll view root holds "Viewport/Content"
/// (what scrolls) and "Viewport/Item" (the hidden item template). Items are laid out from the content's
/// top-left corner, column by column in rows; when the list scrolls, the items that left the window at one
/// end move a whole window (<c>rowCount</c> rows) to the other end, keep their column and are refilled with
/// the record that now belongs there. Configure it once with <see cref="SetParam"/>; it then lives on the
/// scroll view's value-changed subscription.
/// </summary>
public class ScrollViewSetter<T>
{
    public int columnCount = 1;
    public float rowDistance;
    public float columnDistance;
    private int rowCount;
    private RectTransform? content;
    private float parentWidth;
    private float parentHeight;
    private RectTransform? itemTransform;
    private float itemWidth;
    private float itemHeight;
    private int showCount;
    private float viewScope;
    private float overAllLength;
    private float contentStartPos;
    private RectTransform? rootTransform;
    private List<T>? dataList;
    private SetItemData<T>? setItemData;
    private readonly Dictionary<int, RectTransform> itemDictionary = new();

    // Scratch lists of one notification (kept, so scrolling allocates nothing of its own).
    private readonly List<int> _moveDown = new();
    private readonly List<int> _moveUp = new();

    /// <summary>Item objects kept alive: rows × columns.</summary>
    public int ShowCount => showCount;

    public int RowCount => rowCount;

    /// <summary>Scrollable length of the data in canvas units.</summary>
    public float OverAllLength => overAllLength;

    /// <summary>The data index → item object now showing it.</summary>
    public IReadOnlyDictionary<int, RectTransform> Items => itemDictionary;

    public void SetParam(List<T> list, SetItemData<T> setElement, RectTransform root, float rowDistance, float columnDistance, int columnCount, float scale)
    {
        this.columnCount = columnCount;
        this.rowDistance = rowDistance;
        this.columnDistance = columnDistance;
        rootTransform = root;
        dataList = list;
        setItemData = setElement;
        if (!InitParameter()) return;
        SetData(scale);
    }

    /// <summary>Measures the view and the item template and decides the grid: the columns asked for, lowered
    /// to what fits (never raised, at least 1), and the rows that cover the view plus two.</summary>
    private bool InitParameter()
    {
        var root = rootTransform!;
        content = root.Find("Viewport/Content") as RectTransform;
        itemTransform = root.Find("Viewport/Item") as RectTransform;
        if (content is null || itemTransform is null)
        {
            Debug.LogError($"滚动列表 {root.Name} 缺少 Viewport/Content 或 Viewport/Item，无法显示");
            return false;
        }
        contentStartPos = content.AnchoredPosition.Y;
        viewScope = root.Height;
        itemTransform.GameObject.SetActive(false);
        var itemSize = itemTransform.Size;
        itemWidth = itemSize.X;
        itemHeight = itemSize.Y;
        var rootSize = root.Size;
        parentWidth = rootSize.X;
        parentHeight = rootSize.Y;

        int fit = (int)(parentWidth / (itemWidth + columnDistance));
        if (fit < columnCount) columnCount = fit;
        rowCount = (int)((parentHeight - (rowDistance + itemHeight * 0.5f)) / (rowDistance + itemHeight) + 2);
        if (columnCount == 0) columnCount = 1;
        showCount = rowCount * columnCount;
        return true;
    }

    /// <summary>Sizes the content for the whole list, listens to scrolling and creates the first items.</summary>
    public void SetData(float scale)
    {
        var list = dataList;
        if (list is null || content is null || itemTransform is null || setItemData is null)
        {
            Debug.LogError("滚动列表还没有数据或没有初始化");
            return;
        }
        int count = list.Count;
        overAllLength = (itemHeight + rowDistance) * count / columnCount;
        content.SizeDelta = new Vector2(0f, overAllLength + itemHeight);
        rootTransform!.GetComponent<ScrollRect>()?.OnValueChanged.AddListener(OnValueChange);

        for (int i = 0; i < rowCount; i++)
        {
            for (int j = 0; j < columnCount; j++)
            {
                int k = i * columnCount + j;
                if (k >= count) return;
                var item = EngineObject.Instantiate(itemTransform, content, worldPositionStays: false);
                item = setItemData(item, list[k]);
                item.SetParent(content, worldPositionStays: false);
                item.GameObject.SetActive(true);
                item.SetAnchors(Vector2.Zero, Vector2.Zero);
                item.AnchoredPosition = new Vector2(columnDistance + itemWidth * 0.5f + (itemWidth + columnDistance) * j, RowY(i));
                item.LocalScale = new Vector3(scale, scale, scale);
                itemDictionary[k] = item;
            }
        }
    }

    /// <summary>1-based data index of the first item of the top row that is still (partly) in view.</summary>
    public int GetShowIndex()
    {
        if (content is null) return 1;
        int rows = (int)((contentStartPos - content.AnchoredPosition.Y) / (itemHeight + rowDistance));
        return columnCount * rows + 1;
    }

    /// <summary>Every scroll movement: items scrolled out at one end move one window to the other end and are
    /// refilled. After a jump of several windows it repeats until the window is filled again.</summary>
    public void OnValueChange(Vector2 v)
    {
        var list = dataList;
        if (list is null || setItemData is null || content is null) return;
        int count = list.Count;
        int show = GetShowIndex();
        int first = show < 2 ? 0 : show - 1;
        int passes = count / Math.Max(1, showCount) + 2;
        while (passes-- > 0 && MoveOnce(first, count, list)) { }
    }

    /// <summary>One move of every item outside the window [first, first + showCount); false when none moved.</summary>
    private bool MoveOnce(int first, int count, List<T> list)
    {
        _moveDown.Clear();
        _moveUp.Clear();
        foreach (var k in itemDictionary.Keys)
        {
            if (k < first && k + showCount < count) _moveDown.Add(k);
            else if (k >= first + showCount) _moveUp.Add(k);
        }
        foreach (int k in _moveDown) Refill(k, k + showCount, k / columnCount + rowCount, list);
        foreach (int k in _moveUp) Refill(k, k - showCount, k / columnCount - rowCount, list);
        return _moveDown.Count + _moveUp.Count > 0;
    }

    private void Refill(int from, int to, int row, List<T> list)
    {
        var item = itemDictionary[from];
        itemDictionary.Remove(from);
        item = setItemData!(item, list[to]);
        item.AnchoredPosition = new Vector2(item.AnchoredPosition.X, RowY(row));
        itemDictionary[to] = item;
    }

    /// <summary>The centre of row <paramref name="row"/>, down from the content's top edge.</summary>
    private float RowY(int row) => rowDistance + itemHeight * 0.5f + (itemHeight + rowDistance) * row;
}
