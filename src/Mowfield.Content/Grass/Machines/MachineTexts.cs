using System.Globalization;
using Mowfield.Game.Core;
using Mowfield.Game.Grass;

namespace Mowfield.Content.Grass.Machines;

/// <summary>
/// The garage's words for each machine in every language: its name, and its card (the tagline
/// over the line of figures). The figures come from the machine's own stats, so each language's
/// card says what the machine does; the English texts are exactly what the garage is built with,
/// so its labels follow the chosen language by themselves.
/// </summary>
public static class MachineTexts
{
    private static readonly Dictionary<int, (string Zh, string Vi, string TaglineZh, string TaglineVi)> Translations = new()
    {
        [1] = ("手推割草机", "Máy cắt đẩy tay", "一台可靠的入门手推割草机", "Máy cắt đẩy tay tin cậy để khởi đầu"),
        [2] = ("红色跑者", "Tia Chớp Đỏ", "更宽一点，更快一点", "Rộng hơn một chút, nhanh hơn một chút"),
        [3] = ("蓝色微风", "Gió Xanh", "推起来轻松，割幅更宽", "Đẩy nhẹ tay, rộng hơn nữa"),
        [4] = ("双刀割草机", "Hai Lưỡi", "两把刀片并排", "Hai lưỡi cắt song song"),
        [5] = ("悬浮割草机", "Lướt Cỏ", "悬浮前进，原地转身", "Lướt trên cỏ, xoay tại chỗ"),
        [6] = ("大轮割草机", "Bánh Lớn", "大轮子，跑得快", "Bánh lớn cho tốc độ nhanh"),
        [7] = ("乘坐式拖拉机", "Máy Kéo Ngồi Lái", "坐下来驾驶宽大的割台", "Ngồi lái một sàn cắt rộng"),
        [8] = ("黄金割草机", "Máy Cắt Vàng", "顶级型号：又快又轻", "Đỉnh cao: nhanh và nhẹ"),
    };

    // The line of figures: blade width, top speed, then the turning word.
    private static readonly Dictionary<Languages, string> Figures = new()
    {
        [Languages.Chinese] = "割幅 {0} 米 · {1} 米/秒 · 转向{2}",
        [Languages.Vietnamese] = "Lưỡi {0} m · {1} m/s · xoay {2}",
    };

    private static readonly Dictionary<(Languages, string), string> Turning = new()
    {
        [(Languages.Chinese, "nimble")] = "灵活",
        [(Languages.Chinese, "quick")] = "迅速",
        [(Languages.Chinese, "steady")] = "平稳",
        [(Languages.Vietnamese, "nimble")] = "linh hoạt",
        [(Languages.Vietnamese, "quick")] = "nhanh",
        [(Languages.Vietnamese, "steady")] = "chắc chắn",
    };

    /// <summary>Every machine's name and card in every language, for <see cref="Texts"/>.</summary>
    public static void RegisterAll()
    {
        var en = new Dictionary<string, string>();
        var zh = new Dictionary<string, string>();
        var vi = new Dictionary<string, string>();
        foreach (var info in MachineModels.All)
        {
            var id = info.Id.ToString(CultureInfo.InvariantCulture);
            en["machine." + id + ".name"] = info.Name;
            en["machine." + id + ".card"] = info.CardText;
            if (!Translations.TryGetValue(info.Id, out var t))
            {
                continue;
            }
            zh["machine." + id + ".name"] = t.Zh;
            vi["machine." + id + ".name"] = t.Vi;
            zh["machine." + id + ".card"] = t.TaglineZh + "\n" + CardFigures(info.Stats, Languages.Chinese);
            vi["machine." + id + ".card"] = t.TaglineVi + "\n" + CardFigures(info.Stats, Languages.Vietnamese);
        }
        Texts.Register(Languages.English, en);
        Texts.Register(Languages.Chinese, zh);
        Texts.Register(Languages.Vietnamese, vi);
    }

    /// <summary>Every character the machine texts use, for the window's font.</summary>
    public static IEnumerable<string> AllTexts()
    {
        foreach (var t in Translations.Values)
        {
            yield return t.Zh + t.Vi + t.TaglineZh + t.TaglineVi;
        }
        foreach (var f in Figures.Values)
        {
            yield return f;
        }
        foreach (var w in Turning.Values)
        {
            yield return w;
        }
    }

    private static string CardFigures(MachineStats stats, Languages language) =>
        Figures[language]
            .Replace("{0}", stats.BladeWidth.ToString("0.0", CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", stats.TopSpeed.ToString("0.0", CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{2}", Turning[(language, stats.Turning)], StringComparison.Ordinal);
}
