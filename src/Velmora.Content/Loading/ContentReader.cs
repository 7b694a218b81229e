namespace Velmora.Content.Loading;

/// <summary>Reads every data file of a content folder and checks the rules that span files.</summary>
static class ContentReader
{
    public static ContentData Read(string directory, FaultList faults)
    {
        if (!System.IO.Directory.Exists(directory))
        {
            faults.Add(directory, "", "content folder does not exist");
            return new ContentData { RemoteConfig = [], Languages = [], InviteMessages = [] };
        }
        var languages = LanguagesReader.Read(directory, faults);
        return new ContentData
        {
            RemoteConfig = RemoteConfigReader.Read(directory, faults),
            Languages = languages,
            InviteMessages = InviteMessageReader.Read(directory, languages, faults),
        };
    }
}
