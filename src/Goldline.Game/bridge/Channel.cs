/*
 * Names the channels that callChannel compares, case-sensitively, with the host's channelName
 * text, so a renamed member no longer matches.
 */
namespace Goldline.Game.Bridge;

/// <summary>The distribution channel the host application belongs to.</summary>
public enum Channel
{
    /// <summary>
    /// Also the value an absent channelName key resets to.
    /// </summary>
    Null = 0,
    vivo = 1,
    huawei = 2,
    huawei_o = 3,
    huawei_blank = 4,
    test = 5,
    xiaomi = 6,
    oppo = 7,
    vivo_rpk = 8,
    vivo_o_rpk = 9,
    oppo_rpk = 10,
    oppo_o_rpk = 11,
    xiaomi_rpk = 12,
    xiaomi_o_rpk = 13,
    huawei_rpk = 14,
    huawei_o_rpk = 15,
    wx = 16,
    other = 17,
}
