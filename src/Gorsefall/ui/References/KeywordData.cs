namespace UI;

/// <summary>One entry of the keyword glossary: the keyword's title and its explanation (with colour markup).</summary>
public class KeywordData
{
    public string title = "";
    public string description = "";
}
