/*
 * Assembles the web application from a builder whose configuration and listen addresses are
 * already set. Settings are read and checked first, services are registered next, and only then is
 * the host built, so that middleware and routes can be added to it. The user routes share one
 * group, whose filter checks the token and the form before a handler runs. The caller starts the
 * app that is returned.
 */
using Backend.Accounts;
using Backend.Auth;
using Backend.Banks;
using Backend.Diagnostics;
using Backend.Identity;
using Backend.Json;
using Backend.Logging;
using Backend.Operator;
using Backend.Selling;
using Backend.Settings;
using Backend.Statements;
using Backend.Storage;
using Backend.Transactions;
using Backend.Upi;
using Backend.Wallet;
using Backend.Withdrawals;
using Backend.Workers;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection.Extensions;
using UsdtSeller.Platform;

namespace Backend;

/// <summary>What the service is made of, in the order it is assembled.</summary>
internal static class BackendApp
{
    public static WebApplication Build(WebApplicationBuilder builder)
    {
        var settings = BackendSettings.From(builder.Configuration);
        // Throws before any service is registered or the data folder is prepared. It reads the
        // listen addresses from the builder, so a caller sets them beforehand, as BackendHost does
        // with UseUrls.
        EmulatorTokenGuard.Check(settings, builder);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        var services = builder.Services;
        services.AddSingleton(settings);
        // TryAdd leaves an earlier registration in place: the clock BackendHost adds from its
        // options wins over the system clock.
        services.TryAddSingleton(TimeProvider.System);
        // At index 0 this context is asked first for a type's JSON metadata; later resolvers serve
        // only the types it does not know.
        services.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, BackendJsonContext.Default));
        services.Configure<FormOptions>(o =>
        {
            // The same limits as a user request's form, for every other form this host reads.
            o.ValueCountLimit = UserForm.MaxFields;
            o.KeyLengthLimit = UserForm.MaxKeyLength;
            o.ValueLengthLimit = UserForm.MaxValueLength;
            o.BufferBodyLengthLimit = UserForm.MaxBodyLength;
            o.MultipartBodyLengthLimit = UserForm.MaxBodyLength;
        });
        services.AddAccountStore(settings);
        services.AddSingleton<RecordCache>();
        services.AddSingleton<ReadCache>();
        services.AddHostedIdentity(settings);
        services.AddIdTokenVerification(settings);
        services.AddSingleton(p => new BackendOperator(p.GetRequiredService<IAccountStore>(), settings, p.GetRequiredService<TimeProvider>(), p));
        if (settings.WorkersEnabled)
        {
            services.AddHostedService<MoneyWorker>();
        }

        // A non-null result is a warning, held until the built app supplies a logger to write it
        // to.
        var sharedFolder = PrivateDataFolder.Prepare(settings.DataDirectory);
        var app = builder.Build();
        if (sharedFolder is not null)
        {
            app.Logger.LogWarning("{Warning}", sharedFolder);
        }
        var verifier = app.Services.GetRequiredService<IdTokenVerifier>();

        app.UseTrustedProxiesForIdentity(settings);
        // Middleware runs in the order it is added, so the request log encloses the error
        // middleware, which encloses the endpoints.
        app.UseMiddleware<RequestLogMiddleware>();
        app.UseMiddleware<UnexpectedErrorMiddleware>();

        // The filter is made here rather than by type: the by-type form builds its factory from a compiled expression
        // tree, which loads the expression compiler into the process for nothing else.
        var user = app.MapGroup("/api/v1/user")
            .AddEndpointFilter(new UserRequestFilter(verifier))
            .DisableAntiforgery();
        user.MapAccounts();
        user.MapUpiIds();
        user.MapBankAccounts();
        user.MapSendingWallet();
        user.MapSelling();
        user.MapFloorPrice();
        user.MapStatement();
        user.MapWithdrawals();

        // Mapped outside the user group, so UserRequestFilter does not run for these routes and a
        // UserRequest bound here would stay unfilled.
        app.MapGroup("/api/v1/transaction").MapTransactions();

        app.MapHostedIdentity(settings);
        if (settings.EchoEndpoint)
        {
            app.MapEcho();
        }
        return app;
    }
}
