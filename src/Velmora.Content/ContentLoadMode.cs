namespace Velmora.Content;

public enum ContentLoadMode
{
    /// <summary>Any fault refuses the content: what production runs.</summary>
    Strict,

    /// <summary>
    /// Topics with fewer questions than the longest battle needs are served anyway; every other
    /// fault still refuses the content. For development while the question bank is being written.
    /// </summary>
    AllowShortTopics,
}
