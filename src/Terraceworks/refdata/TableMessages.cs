namespace Terraceworks.RefData;

/// <summary>
/// The texts the table code logs. The table editors know them by heart, so they stay word for word.
/// </summary>
public static class TableMessages
{
    /// <summary>Bad or missing cell: row class, row number, column, cell text.</summary>
    public const string M1 = "表\"{0}\"：第{1}行第{2}列数据填写错误: {3}";
    /// <summary>Unknown enumeration name: column, enumeration, cell text.</summary>
    public const string M2 = "字段名{0}:填写错误 {1}枚举不存在{2}这个值, 将返回一个默认值";
    /// <summary>List text that did not convert.</summary>
    public const string M3 = "字符串转换失败,原字符串为{0}";
    /// <summary>Failed value conversion: type, text, failure.</summary>
    public const string M4 = "ParseValue type:{0}, value:{1}, failed: {2}";
    /// <summary>Column line without columns: table.</summary>
    public const string M5 = "ParseTable fieldCnt <= 0, name:{0}";
    /// <summary>Rows before any column line: field line, table.</summary>
    public const string M6 = "ParseTable fieldCnt null(fieldLine: {0}), name: {1}";
    /// <summary>One-cell line: table, line.</summary>
    public const string M7 = "这是一个空行,表:{0} , 行:{1}";
    /// <summary>Row that could not be built: short table name, row number.</summary>
    public const string M8 = "{0}表第{1}行解析错误 字段填写错误或是枚举不存在或是存在空行";
    /// <summary>Table loaded: short table name, rows in the cache.</summary>
    public const string M9 = "LoadTable:<{0}> end !!! cnt:{1}";
    /// <summary>Start of a load that does not wait: short table name.</summary>
    public const string LOAD_START = "LoadTable:<{0}> start ...";

    public static string Format(string pattern, params object[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, args);
}
