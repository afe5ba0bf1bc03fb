namespace UI.Meta;

/// <summary>A menu panel whose screen is not open yet: it only says so.</summary>
public class ComingPanel : Panel
{
}
