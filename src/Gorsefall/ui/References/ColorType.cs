/// <summary>The named text styles of the colour markup ("&lt;Highlight,X&gt;", "&lt;Keyword,Stealth&gt;").</summary>
public enum ColorType
{
    Highlight = 0,
    Positive = 1,
    Negative = 2,
    Keyword = 3,
    Multiple = 4,
    Keywordish = 5,
    Dialog = 6,
}
