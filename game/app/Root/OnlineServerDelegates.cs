using Brask.Demk.Meta.Protocol;
using Brask.Game.Meta.Startup;
using Brask.NewTransport;

namespace Brask.Game.App.Root;

/// <summary>Builds the online protocol of one meta load for an environment.</summary>
public delegate IServerProtocol QuolmServerProtocolFactory(EnvironmentState environment);

/// <summary>Builds a messenger to the environment's game server.</summary>
public delegate IQuolmMessenger QuolmMessengerFactory(EnvironmentState environment);

/// <summary>Builds the authenticator of the environment's game server.</summary>
public delegate IQuolmAuthenticator QuolmAuthenticatorFactory(EnvironmentState environment);

/// <summary>Reports the environment's maintenance state to the player.</summary>
public delegate void QuolmMaintenanceHandler(EnvironmentState environment);
