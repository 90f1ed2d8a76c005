using Tollvane.Engine.Logging;
using Tollvane.GameCenter.Store;

namespace Tollvane.Kiln;

public sealed partial class NimbraSdkKilnBridge
{
    /// <summary>The line under the code field when no account has the code typed.</summary>
    public const string UnknownCodeMessage = "No account with this code.";

    /// <summary>The line under the sign-in choices when the game center cannot be reached.</summary>
    public const string UnreachableMessage = "The game center cannot be reached. Try again.";

    private IGameCenterStore? _store;
    private bool _bootstrapWaitingForSignIn;

    // Worker: sign in (silently, as a new guest, or through the sign-in screen), decide the sync, report Ready.
    private void RunBootstrap()
    {
        if (_retired)
        {
            return;
        }

        try
        {
            Progress("connect", 0.1, "kiln_connecting");
            var store = OpenStore();
            var device = _device.Read();
            if (device.UserId is null && !device.SignedOut)
            {
                Network();
                var guest = store.CreateGuestAccount(_options.Clock.UtcNow);
                Log.Info($"{LogPrefix}first start on this device: created {guest.DisplayName}.");
                SignIn(guest, isNewUser: true, "new_guest");
                CompleteBootstrap();
                return;
            }

            if (device.UserId is { } userId && !device.SignedOut)
            {
                Network();
                if (store.FindAccount(userId) is { } account)
                {
                    SignIn(account, isNewUser: false, "silent");
                    CompleteBootstrap();
                    return;
                }

                Log.Warning($"{LogPrefix}the game center '{store.Location}' no longer holds the device's account; asking the player to sign in.");
            }

            _session = null;
            _bootstrapWaitingForSignIn = true;
            Emit("LoginStateChanged", ("state", "SIGNED_OUT"), ("message", "sign_in_required"));
            Progress("sign_in", 0.4, "kiln_sign_in");
            _ui.Post(s => s.ShowSignIn(cancelable: false));
        }
        catch (GameCenterUnavailableException exception)
        {
            Block(exception);
        }
        catch (Exception exception) when (exception is not OutOfMemoryException && !IsLeaving(exception))
        {
            // Whatever went wrong, the game must hear that the bootstrap stopped rather than wait for it.
            Log.Error(LogPrefix + "bootstrap failed: " + exception);
            Emit("BootstrapBlocked", ("errorCode", "SDK_ERROR"), ("retryable", true), ("errorTitleKey", "kiln_error_title"), ("errorTipKey", "kiln_error_tip"));
            _ui.Post(s => s.ShowBlocked());
        }
    }

    private IGameCenterStore OpenStore()
    {
        if (_store is { } open)
        {
            return open;
        }

        Network();
        _store = _options.OpenStore(_options.GameCenterPath);
        if (_store is SqliteGameCenterStore file)
        {
            KeepMigratedCodes(file.TakeMigratedCodes());
        }

        return _store;
    }

    // An older game-center file kept the codes in plain text; the ones of this device's accounts are kept here
    // before only their hashes are left.
    private void KeepMigratedCodes(IReadOnlyDictionary<string, string> codes)
    {
        var device = _device.Read();
        var mine = codes.Where(c => c.Key == device.UserId || device.Synced.ContainsKey(c.Key)).ToArray();
        if (mine.Length > 0)
        {
            _device.Update(d => d with { Codes = d.Codes.SetItems(mine) });
        }
    }

    private void Block(GameCenterUnavailableException exception)
    {
        Log.Error(LogPrefix + exception.Message);
        _store?.Dispose();
        _store = null;
        Emit("BootstrapBlocked", ("errorCode", "NETWORK_ERROR"), ("retryable", true), ("errorTitleKey", "kiln_offline_title"), ("errorTipKey", "kiln_offline_tip"));
        _ui.Post(s => s.ShowBlocked());
    }

    private void Progress(string stage, double progress, string statusKey) =>
        Emit("BootstrapProgress", ("stage", stage), ("progress", progress), ("statusKey", statusKey));

    // Worker: makes the account the session's, remembers it on the device and runs the sync decision for it.
    // The code shown to the player is the one the device learned (at creation or as typed), never read from the store.
    private void SignIn(GameCenterAccount account, bool isNewUser, string how)
    {
        var learned = account.AccountCode;
        var device = _device.Update(d => d with
        {
            UserId = account.UserId,
            SignedOut = false,
            Codes = learned.Length > 0 ? d.Codes.SetItem(account.UserId, learned) : d.Codes,
        });
        _session = new KilnSession(account with { AccountCode = device.Codes.GetValueOrDefault(account.UserId, string.Empty) }, isNewUser) { SignedInAt = _options.Clock.UtcNow };
        Emit("LoginStateChanged", ("state", "SIGNED_IN"), ("message", how));
        Progress("sync", 0.7, "kiln_syncing");
        RunSyncDecision();
    }

    private void CompleteBootstrap()
    {
        if (_session is not { } session)
        {
            return;
        }

        _bootstrapWaitingForSignIn = false;
        Progress("ready", 1.0, "kiln_ready");
        Emit("BootstrapReady", ("userId", session.Account.UserId), ("isNewUser", session.IsNewUser));
        RedeliverOpen();
        _ui.Post(s => s.ShowToastInNextScene("Signed in as " + session.Account.DisplayName));
    }

    // Main thread: the sign-in screen over whatever is showing; while signed in it can be closed again.
    private void LoginInteractive()
    {
        var cancelable = _session is not null;
        _ui.Post(s => s.ShowSignIn(cancelable));
    }

    /// <summary>
    /// "Continue as guest" on the sign-in screen: the guest this device signed out of, so that signing out never
    /// strands a guest's progress; a new guest when the device has none.
    /// </summary>
    internal void ContinueAsGuest() => Post("continueAsGuest", () =>
    {
        var device = _device.Read();
        if (device.UserId is { } previous && _session is null)
        {
            Network();
            GameCenterAccount? returning;
            try
            {
                returning = OpenStore().FindAccount(previous);
            }
            catch (GameCenterUnavailableException exception)
            {
                Log.Error(LogPrefix + exception.Message);
                _ui.Post(s => s.ShowSignInError(UnreachableMessage));
                return;
            }

            if (returning is not null)
            {
                ChooseAccount(_ => returning, isNewUser: false);
                return;
            }
        }

        ChooseAccount(store =>
        {
            Network();
            return store.CreateGuestAccount(_options.Clock.UtcNow);
        }, isNewUser: true);
    });

    /// <summary>"Use account code" on the sign-in screen, with the code as typed.</summary>
    internal void UseAccountCode(string? typed) => Post("useAccountCode", () => ChooseAccount(store =>
    {
        Network();
        return store.FindAccountByCode(typed ?? string.Empty);
    }, isNewUser: false));

    private void ChooseAccount(Func<IGameCenterStore, GameCenterAccount?> find, bool isNewUser)
    {
        GameCenterAccount? account;
        try
        {
            account = find(OpenStore());
        }
        catch (GameCenterUnavailableException exception)
        {
            Log.Error(LogPrefix + exception.Message);
            _ui.Post(s => s.ShowSignInError(UnreachableMessage));
            return;
        }

        if (account is null)
        {
            _ui.Post(s => s.ShowSignInError(UnknownCodeMessage));
            return;
        }

        _ui.Post(s => s.HideSignIn());
        if (_session is { } current && current.Account.UserId == account.UserId)
        {
            _session = current with { SignedInAt = _options.Clock.UtcNow };
            AnswerRedeemAfterSignIn();
            return;
        }

        if (_session is not null)
        {
            // The account being left keeps what was played on it.
            SaveBeforeLeaving();
        }

        try
        {
            SignIn(account, isNewUser, isNewUser ? "new_guest" : "account_code");
            if (_bootstrapWaitingForSignIn)
            {
                CompleteBootstrap();
            }
            else
            {
                _ui.Post(s => s.ShowToast("Signed in as " + account.DisplayName));
            }

            AnswerRedeemAfterSignIn();
        }
        catch (GameCenterUnavailableException exception)
        {
            Block(exception);
        }
    }

    // Main thread: ends the session at once; the device remembers it, so the next start asks who plays. The
    // instance is done: its worker uploads the pending checkpoint and stops, and it sends no event any more.
    private bool SignOut()
    {
        if (_session is not { } session)
        {
            return false;
        }

        _session = null;
        _device.Update(d => d with { SignedOut = true });
        Log.Info($"{LogPrefix}{session.Account.DisplayName} signed out.");
        Emit("LoginStateChanged", ("state", "SIGNED_OUT"), ("message", "sign_out"));
        lock (s_liveLock)
        {
            if (s_liveByFolder.TryGetValue(_device.DevicePath, out var live) && ReferenceEquals(live, this))
            {
                s_liveByFolder.Remove(_device.DevicePath);
            }
        }

        // The game wipes the account's local state as it signs out: once the last checkpoint is up, this device
        // has nothing of the account left to agree on, and the next sign-in must take the cloud's save rather
        // than upload the empty one over it.
        var userId = session.Account.UserId;
        Post("signOut", () =>
        {
            SendPendingUpload();
            _device.Update(d => d with { Synced = d.Synced.Remove(userId) });
        });
        Retire();
        return true;
    }

    /// <summary>"Retry" on the blocked screen.</summary>
    internal void RetryBootstrap()
    {
        _ui.Post(s => s.HideBlocked());
        Post("bootstrap", RunBootstrap);
    }

    /// <summary>"Quit" on the blocked screen.</summary>
    internal void QuitFromBlocked() => _ = RequestExit("user_quit");
}
