using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Velmora.Server.Files;

public static class FileServices
{
    /// <summary>Uploads and the service's own address; the content pictures come with the battles.</summary>
    public static IServiceCollection AddFiles(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddSingleton(UploadSettings.Load(configuration));
        services.AddSingleton<ServiceAddress>();
        services.AddSingleton<FileUploads>();
        services.AddHostedService<UploadCleanup>();
        return services;
    }
}
