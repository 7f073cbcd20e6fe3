using System.Globalization;
using Blackout.Engine;
using Blackout.Engine.UI;

namespace Blackout.Game;

/// <summary>
/// The vote panel: three options in percent that always sum to 100 (extra entries keep their values).
/// Each start draws new values; nothing is saved.
/// </summary>
public sealed class VoteContoller : Behaviour
{
    private Label[] _items = [];
    private int[] _itemProcents = [0, 0, 0];

    /// <summary>One label per value, same index.</summary>
    public Label[] Items { get => _items; set => _items = value; }

    /// <summary>The values shown; at least three.</summary>
    public int[] ItemProcents { get => _itemProcents; set => _itemProcents = value; }

    protected override void Start()
    {
        _itemProcents[0] = Random.Range(5, 14);
        _itemProcents[1] = Random.Range(32, 41);
        _itemProcents[2] = 100 - _itemProcents[0] - _itemProcents[1];
        ShowValues();
    }

    /// <summary>One vote for option 0, 1 or 2: options 0 and 1 take the point from 2, option 2 takes it from 0.</summary>
    public void ChangeProcent(int item)
    {
        _itemProcents[item] += 1;
        if (item == 2) _itemProcents[0] -= 1;
        else _itemProcents[2] -= 1;
        ShowValues();
    }

    private void ShowValues()
    {
        for (var i = 0; i < _itemProcents.Length; i++)
            _items[i].Text = string.Format(CultureInfo.InvariantCulture, "{0}%", _itemProcents[i]);
    }
}
