namespace Zorbex.Server.Functions;

public static class FunctionServiceCollectionExtensions
{
    /// <summary>Registers a cloud function handler; the dispatcher finds it by its name.</summary>
    public static IServiceCollection AddCloudFunction<TFunction>(this IServiceCollection services)
        where TFunction : class, ICloudFunction
    {
        services.AddSingleton<ICloudFunction, TFunction>();
        return services;
    }
}
