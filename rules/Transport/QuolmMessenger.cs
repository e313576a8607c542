/*
 * Runs game server commands one after another and reports each outcome through the task its caller
 * received. The Send overloads append an entry to a linked list and wake a single worker loop,
 * started by the constructor, which passes the head entry to HandleEntryAsync to be sent, retried
 * and completed. Two replaceable completion sources steer the loop: _idle completes when there is
 * work, _busy when the queue has drained. A critical failure sets _criticalError, which stays
 * until the worker reaches a marker entry in the same queue. Dispose fails what is still queued
 * and lets the worker end.
 */
using System.Text;
using Brask.Reference.Json;
using Brask.Rules.Reactive;

namespace Brask.NewTransport;

public interface IQuolmMessenger : IDisposable
{
    /// <summary>
    /// A null timeout falls back to the messenger's default. With critical set, a final failure of
    /// any kind also fails the commands waiting behind this one; a cancellation does not. A 200
    /// answer with an empty body yields the default of TResponse.
    /// </summary>
    Task<TResponse?> Send<TBody, TResponse>(string command, IReadOnlyDictionary<string, string>? customHeaders, TBody? parameters, CancellationToken ct, TimeSpan? timeout, bool critical);

    Task Send<TBody>(string command, IReadOnlyDictionary<string, string>? customHeaders, TBody? parameters, CancellationToken ct, TimeSpan? timeout, bool critical);

    Task Send(string command, IReadOnlyDictionary<string, string>? customHeaders, CancellationToken ct, TimeSpan? timeout, bool critical);

    Task Flush();

    IObservable<Exception> criticalFailure { get; }
}

/// <summary>
/// The ordered queue of commands to the game server: one request at a time, each repeated on time-outs, network
/// errors and 5xx answers. A critical failure fails every command already queued behind it unsent, up to a marker
/// queued right after the failure. Called on the main thread, whose awaits resume there too, so nothing is locked.
/// </summary>
public sealed class QuolmMessenger : IQuolmMessenger
{
    private readonly string _originalUrl;
    private readonly IHttpAgent _httpAgent;
    private readonly IJSON _json;
    private readonly IQuolmTokenContainer _tokenContainer;
    private readonly int? _howManyTries;
    private readonly TimeSpan? _delayBetweenRetries;
    private readonly TimeSpan? _defaultTimeout;
    private readonly TimeProvider _clock;
    private readonly Func<Task>? _frameWait;
    /// <summary>
    /// The entry being handled stays at the head until it is done, so Dispose can still find it and
    /// fail its task.
    /// </summary>
    private readonly LinkedList<SendEntry> _queue = new();
    /// <summary>
    /// Recognised by reference and never sent, hence its null command. It is queued only while
    /// _criticalError is null and clears that field when reached, so it is in the queue at most
    /// once.
    /// </summary>
    private readonly SendEntry _resetCriticalError;
    private readonly Subject<Exception> _criticalFailure = new();
    private readonly Task _worker;
    private bool _disposed;
    private Exception? _criticalError;
    private TaskCompletionSource _idle = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private TaskCompletionSource _busy = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <param name="clock">Times the pauses between attempts.</param>
    /// <param name="frameWait">Waits one rendered frame after each command; none skips the wait.</param>
    public QuolmMessenger(string originalUrl, IHttpAgent httpAgent, IJSON json, IQuolmTokenContainer tokenContainer,
        int? howManyTries, TimeSpan? delayBetweenRetries, TimeSpan? defaultTimeout, TimeProvider? clock = null, Func<Task>? frameWait = null)
    {
        _originalUrl = originalUrl;
        _httpAgent = httpAgent;
        _json = json;
        _tokenContainer = tokenContainer;
        _howManyTries = howManyTries;
        _delayBetweenRetries = delayBetweenRetries;
        _defaultTimeout = defaultTimeout;
        _clock = clock ?? TimeProvider.System;
        _frameWait = frameWait;
        _resetCriticalError = new SendEntry<object?>(0, null!, null, null, CancellationToken.None, null, false);
        // The queue starts empty, so a Flush before the first command completes at once.
        _busy.SetResult();
        // Started last because Work runs synchronously up to its first await and needs the fields
        // set. That await also captures the constructing thread's context, to which the worker
        // returns.
        _worker = Work();
    }

    public IObservable<Exception> criticalFailure
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _criticalFailure;
        }
    }

    public Task<TResponse?> Send<TBody, TResponse>(string command, IReadOnlyDictionary<string, string>? customHeaders, TBody? parameters, CancellationToken ct, TimeSpan? timeout, bool critical) =>
        Enqueue<TResponse?>(command, customHeaders, parameters, ct, timeout, critical);

    public Task Send<TBody>(string command, IReadOnlyDictionary<string, string>? customHeaders, TBody? parameters, CancellationToken ct, TimeSpan? timeout, bool critical) =>
        Enqueue<object?>(command, customHeaders, parameters, ct, timeout, critical);

    public Task Send(string command, IReadOnlyDictionary<string, string>? customHeaders, CancellationToken ct, TimeSpan? timeout, bool critical) =>
        Enqueue<object?>(command, customHeaders, null, ct, timeout, critical);

    /// <summary>
    /// Completes when the queue is empty, which includes commands added while waiting. Failed
    /// commands do not fault this task; their errors reach only their own callers and
    /// criticalFailure.
    /// </summary>
    public Task Flush()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _busy.Task;
    }

    private Task<T> Enqueue<T>(string command, IReadOnlyDictionary<string, string>? customHeaders, object? parameters, CancellationToken ct, TimeSpan? timeout, bool critical)
    {
        // This method is not async, so a disposed messenger or a cancelled token throws straight
        // from the call instead of through the returned task.
        ObjectDisposedException.ThrowIf(_disposed, this);
        ct.ThrowIfCancellationRequested();
        var entry = new SendEntry<T>(Interlocked.Increment(ref SendEntry.counter), command, customHeaders, parameters, ct, timeout, critical);
        _queue.AddLast(entry);
        // Replaced only once completed: callers already waiting in Flush hold the current source,
        // and swapping it earlier would leave them waiting forever.
        if (_busy.Task.IsCompleted) _busy = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Has no effect while the worker is already draining the queue, since the source is then
        // completed; the loop finds the new entry by itself.
        _idle.TrySetResult();
        return entry.taskCompletionSource.Task;
    }

    private async Task Work()
    {
        while (true)
        {
            try
            {
                // Dispose cancels this wait. The exception is swallowed so that control falls into
                // the loop below, which sees an empty queue and returns.
                await _idle.Task.ConfigureAwait(true);
            }
            catch (OperationCanceledException)
            {
            }

            while (true)
            {
                if (_queue.Count == 0)
                {
                    // A fresh source makes the outer loop sleep until the next Enqueue; the
                    // completed one would let it spin.
                    _idle = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                    _busy.TrySetResult();
                    if (_disposed) return;
                    break;
                }
                var head = _queue.First!.Value;

                try
                {
                    if (head == _resetCriticalError)
                        _criticalError = null;
                    else
                    {
                        await head.AcceptAsync(this).ConfigureAwait(true);
                        // The command's task is already completed here, so the wait holds back
                        // only the next command and Flush.
                        if (_frameWait != null) await _frameWait().ConfigureAwait(true);
                    }
                }
                catch
                {
                    // Only our own bookkeeping fails here; the entry is handled again, and by then fails unsent.
                    continue;
                }

                // Dispose may have cleared the queue during the awaits above, so the head is
                // checked before it is removed.
                if (_queue.Count > 0 && _queue.First!.Value == head)
                    _queue.RemoveFirst();
            }
        }
    }

    /// <summary>
    /// Completes the entry's task in every outcome except disposal, where Dispose has done so
    /// already. It throws only for the messenger's own troubles, which Work catches.
    /// </summary>
    internal async Task HandleEntryAsync<T>(SendEntry<T> entry)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_criticalError != null)
        {
            entry.taskCompletionSource.TrySetException(new InvalidOperationException("Encountered critical error", _criticalError));
            return;
        }
        if (entry.ct.IsCancellationRequested)
        {
            entry.taskCompletionSource.TrySetCanceled(entry.ct);
            return;
        }

        HttpRequest request;
        try
        {
            // Built when the entry's turn comes, not when it was queued, so it carries a token
            // renewed by the previous answer. Retries reuse this one request, with the same
            // passthrough id and token.
            request = BuildRequest(entry);
        }
        catch (Exception e)
        {
            // A record that does not encode fails its command; left unhandled the worker would retry it forever.
            Fail(entry, e);
            return;
        }
        // The first attempt counts as a try: 3 tries give 2 retries, while null, 0 and 1 all give
        // a single attempt.
        var retriesLeft = _howManyTries is { } tries ? Math.Max(0, tries - 1) : 0;
        while (true)
        {
            try
            {
                var response = await _httpAgent.Send(request, entry.ct, entry.timeout ?? _defaultTimeout).ConfigureAwait(true);
                var result = ReadAnswer<T>(request, response, ref retriesLeft);
                if (_disposed) return;
                entry.taskCompletionSource.TrySetResult(result);
                return;
            }
            catch (OperationCanceledException e)
            {
                // A cancellation is neither retried nor passed to Fail, so even a critical command
                // leaves the queue behind it intact. The token that really was cancelled is
                // preferred over the entry's own.
                entry.taskCompletionSource.TrySetCanceled(e.CancellationToken.IsCancellationRequested ? e.CancellationToken : entry.ct);
                return;
            }
            catch (Exception e) when (retriesLeft > 0)
            {
                retriesLeft--;
                if (_delayBetweenRetries is { } pause)
                {
                    try
                    {
                        // Cancelling the command during the pause ends it at once, without another
                        // attempt.
                        await Task.Delay(pause, _clock, entry.ct).ConfigureAwait(true);
                    }
                    catch (OperationCanceledException)
                    {
                        entry.taskCompletionSource.TrySetCanceled(entry.ct);
                        return;
                    }
                }
                _ = e;
            }
            catch (Exception e)
            {
                Fail(entry, e);
                return;
            }
        }
    }

    private void Fail<T>(SendEntry<T> entry, Exception error)
    {
        // A refused answer such as 403 or 404 is fatal for any command. A 503 or a network error
        // that outlasts its retries becomes critical only if the entry was flagged so.
        var fatal = error is QuolmResponseException { response.statusCode: < 500 or > 599 };
        if ((entry.critical || fatal) && _criticalError is null && !_disposed)
        {
            // With A failing and B and C waiting, the queue becomes A, B, C, marker: B and C fail
            // unsent, and a D queued later is sent. Marker and error are set before OnNext, so a
            // command sent by a subscriber lands behind the marker, and if OnNext throws, the
            // repeated entry fails unsent.
            _queue.AddLast(_resetCriticalError);
            _criticalError = error;
            _criticalFailure.OnNext(error);
        }
        entry.taskCompletionSource.TrySetException(error);
    }

    private HttpRequest BuildRequest(SendEntry entry)
    {
        var url = QuolmUrl.ForCommand(_originalUrl, entry.command);
        var headers = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["passthrough"] = Guid.NewGuid().ToString("D"),
            ["token"] = _tokenContainer.token.Value ?? string.Empty,
        };
        if (entry.parameters != null) headers["Content-Type"] = "application/json";
        // Applied last, so a custom header of exactly the same name replaces the passthrough id,
        // the token or the content type.
        if (entry.customHeaders != null)
            foreach (var (name, value) in entry.customHeaders)
                headers[name] = value;
        var body = entry.parameters is null ? null : Encoding.UTF8.GetBytes(_json.Encode(entry.parameters, (Type?)null));
        return new HttpRequest(url, "POST", headers, body);
    }

    /// <summary>
    /// Decodes a 200 answer and throws for any other status. Setting retriesLeft to 0 before
    /// throwing makes the caller's retry filter reject the exception, which sends it to Fail.
    /// </summary>
    private T ReadAnswer<T>(HttpRequest request, IHttpResponse response, ref int retriesLeft)
    {
        var status = response.statusCode;
        if (status == 200)
        {
            // Without the header the current token is kept, unlike in QuolmAuthenticator, which
            // clears it.
            if (response.headers.TryGetValue("token", out var token)) _tokenContainer.token.Value = token;
            if (response.body is not { Length: > 0 } body) return default!;
            var text = Encoding.UTF8.GetString(body);
            if (text.Length == 0) return default!;
            // The Send overloads without a response type arrive here with T as object and take the
            // untyped decoding.
            return typeof(T) == typeof(object) ? (T)_json.Decode(text)! : _json.Decode<T>(text)!;
        }
        if (status == 403)
        {
            retriesLeft = 0;
            // Later commands then send an empty token header until a new token is stored.
            _tokenContainer.token.Value = null;
            throw new QuolmResponseException("Not authenticated, Quolm " + request.url + " responded:" + Environment.NewLine + response, request, response);
        }
        // Other success codes count as fatal too: a 204 ends here just as a 404 does.
        if (status is < 500 or > 599)
        {
            retriesLeft = 0;
            throw new QuolmResponseException("Fatal error, Quolm " + request.url + " responded:" + Environment.NewLine + response, request, response);
        }
        // A 5xx answer leaves the count alone, so the retry filter decides. With 3 tries the
        // messages read 2, 1 and 0 left.
        throw new QuolmResponseException("Required retry (left: " + retriesLeft + "), Quolm " + request.url + " responded:" + Environment.NewLine + response, request, response);
    }

    internal void FailDisposed<T>(SendEntry<T> entry) =>
        entry.taskCompletionSource.TrySetException(new ObjectDisposedException(GetType().FullName));

    /// <summary>
    /// The flag goes up first, so new commands are refused while the queue is emptied. The snapshot
    /// includes the entry being handled; its caller gets ObjectDisposedException now, and a later
    /// answer no longer changes its task.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        var entries = _queue.ToArray();
        _queue.Clear();
        foreach (var entry in entries)
        {
            if (entry == _resetCriticalError) _criticalError = null;
            else entry.Accept(this);
        }
        // Wakes a sleeping worker so that it can finish. A worker in the middle of a command is
        // not affected and ends when it next finds the queue empty.
        _idle.TrySetCanceled();
        _criticalFailure.OnCompleted();
        _criticalFailure.Dispose();
    }

    internal abstract class SendEntry
    {
        /// <summary>
        /// Kept in the non-generic base so that entries of every T share one sequence; a static in
        /// SendEntry&lt;T&gt; would exist once per T. Numbers start at 1, and the marker has 0.
        /// </summary>
        public static int counter;

        protected SendEntry(int id, string command, IReadOnlyDictionary<string, string>? customHeaders, object? parameters, CancellationToken ct, TimeSpan? timeout, bool critical)
        {
            this.id = id;
            this.command = command;
            this.customHeaders = customHeaders;
            this.parameters = parameters;
            this.ct = ct;
            this.timeout = timeout;
            this.critical = critical;
        }

        public readonly string command;
        public readonly IReadOnlyDictionary<string, string>? customHeaders;
        public readonly object? parameters;
        public readonly CancellationToken ct;
        public readonly TimeSpan? timeout;
        public readonly bool critical;
        public readonly int id;

        /// <summary>
        /// The queue holds entries without knowing their T; this call leads back into the messenger
        /// with T restored, so the answer is decoded to the type the caller awaits.
        /// </summary>
        public abstract Task AcceptAsync(QuolmMessenger visitor);

        public abstract void Accept(QuolmMessenger visitor);
    }

    internal sealed class SendEntry<T> : SendEntry
    {
        /// <summary>
        /// Callers' continuations run asynchronously, so their code never executes inside the
        /// worker while the entry is still at the head.
        /// </summary>
        public readonly TaskCompletionSource<T> taskCompletionSource = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public SendEntry(int id, string command, IReadOnlyDictionary<string, string>? customHeaders, object? parameters, CancellationToken ct, TimeSpan? timeout, bool critical)
            : base(id, command, customHeaders, parameters, ct, timeout, critical)
        {
        }

        public override Task AcceptAsync(QuolmMessenger visitor) => visitor.HandleEntryAsync(this);

        public override void Accept(QuolmMessenger visitor) => visitor.FailDisposed(this);
    }
}
