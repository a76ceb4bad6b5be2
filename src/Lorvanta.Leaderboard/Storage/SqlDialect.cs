using System.Data.Common;

namespace Lorvanta.Leaderboard.Storage;

/// <summary>What differs between the two databases: how connections open, how writes take turns, the schema and the ranking upsert.</summary>
internal abstract class SqlDialect : IAsyncDisposable
{
    public abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken);

    /// <summary>Held around every write; SQLite lets one writer in at a time, so writers queue here instead of spinning on a busy file.</summary>
    public virtual ValueTask<IDisposable?> EnterWriteAsync(CancellationToken cancellationToken) => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>Whether a commit can fail without saying whether it took (a server across a connection): a write that
    /// failed must then be taken as perhaps stored.</summary>
    public virtual bool MayLoseCommitAnswers => false;

    /// <summary>Statistic writes and logins are gathered into shared transactions (<see cref="WriteBatcher{TRequest, TResult}"/>):
    /// how many batches of one kind may be committing at once: one where writers take turns anyway.</summary>
    public virtual int ConcurrentWriteBatches => 1;

    /// <summary>Whether a batch's last command may end with COMMIT (the driver follows a commit sent as a statement),
    /// so that the commit costs no round trip of its own.</summary>
    public virtual bool CommitsWithLastCommand => false;

    /// <summary>Run first inside the migration transaction, so that instances starting together migrate one after the other.</summary>
    public virtual string? MigrationLockSql => null;

    /// <summary>Schema steps in order; step N brings the schema to version N.</summary>
    public abstract IReadOnlyList<string> Migrations { get; }

    /// <summary>The next number of the sequence that orders every change to a rank (a raise, a hide, a reset).</summary>
    public abstract string NextReachedSql { get; }

    /// <summary>A statement that locks the player's row (parameter @player) until the transaction ends and answers its
    /// hidden flag, so that two instances judging writes of one player take turns; empty where writes take turns anyway.</summary>
    public abstract string LockPlayerStatement { get; }

    /// <summary>Locks the player's row (where the database needs it) and answers its hidden flag.</summary>
    public string LockPlayerSql => LockPlayerStatement.Length > 0 ? LockPlayerStatement : "SELECT hidden FROM players WHERE id = @player;";

    /// <summary>Ends a query of players' rows to lock them until the transaction ends, in the order the query sorts
    /// them; empty where writes take turns anyway.</summary>
    public abstract string LockRowsClause { get; }

    /// <summary>Statements that take <c>@count</c> fresh numbers of the rank sequence and answer them, one a row.</summary>
    public abstract string ReachedNumbersSql { get; }

    /// <summary>The rows as a table for a FROM clause, named after them, with their columns and <c>ord</c>; and the
    /// parameters that carry them.</summary>
    public abstract (string Sql, (string Name, object? Value)[] Parameters) Table(BatchRows rows);

    /// <summary>Statements run before one that takes <see cref="NextReachedExpression"/>.</summary>
    public abstract string NextReachedPrelude { get; }

    /// <summary>The next number of the rank sequence, inside a statement.</summary>
    public abstract string NextReachedExpression { get; }

    /// <summary>A column of the tickets that grows with each ticket stored, so that a player's oldest are known even when
    /// several share an expiry.</summary>
    public abstract string TicketOrderColumn { get; }

    /// <summary>Whether a failed statement broke a unique index (a display name that looks like another).</summary>
    public abstract bool IsUniqueViolation(DbException exception);

    /// <summary>The highest sequence number a raise has taken (or a number at least as high that commits never pass):
    /// the database's write generation, which goes back only when the database is restored.</summary>
    public abstract string GenerationSql { get; }

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;

    /// <summary>Moderation: hidden and banned players, held values, each player's last submissions, the look-alike keys of
    /// every display name, and in <c>accepted_at</c> the moment up to which the player's points are accounted for by
    /// play time under the rules' limits, moved on by each accepted raise (<see cref="Rules.ScoreRules"/>).</summary>
    protected static string ModerationSchema(string identity, string bigint) =>
        $"""
        ALTER TABLE players ADD COLUMN hidden INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE players ADD COLUMN banned INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE players ADD COLUMN name_key TEXT NULL;
        ALTER TABLE players ADD COLUMN name_shape TEXT NULL;
        CREATE UNIQUE INDEX players_name_key ON players(name_key);
        CREATE UNIQUE INDEX players_name_shape ON players(name_shape);
        ALTER TABLE statistic_values ADD COLUMN accepted_at {bigint} NOT NULL DEFAULT 0;
        CREATE TABLE held_values (
            statistic TEXT NOT NULL,
            player_id {bigint} NOT NULL REFERENCES players(id),
            value INTEGER NOT NULL,
            at {bigint} NOT NULL,
            reason TEXT NOT NULL,
            PRIMARY KEY (statistic, player_id));
        CREATE INDEX held_values_at ON held_values(at);
        CREATE TABLE submissions (
            id {identity},
            player_id {bigint} NOT NULL REFERENCES players(id),
            statistic TEXT NOT NULL,
            value INTEGER NOT NULL,
            at {bigint} NOT NULL,
            outcome TEXT NOT NULL);
        CREATE INDEX submissions_player ON submissions(player_id, id);
        CREATE INDEX tickets_expiry ON tickets(expires_at);
        """;

    /// <summary>The first schema, the same tables on both databases in each one's own column types.</summary>
    protected static string FirstSchema(string identity, string bytes, string bigint) =>
        $"""
        CREATE TABLE players (
            id {identity},
            custom_id_hash {bytes} NOT NULL UNIQUE,
            display_name TEXT NOT NULL DEFAULT '',
            country TEXT NULL,
            created_at {bigint} NOT NULL);
        CREATE TABLE tickets (
            ticket_hash {bytes} PRIMARY KEY,
            player_id {bigint} NOT NULL REFERENCES players(id),
            expires_at {bigint} NOT NULL);
        CREATE INDEX tickets_player ON tickets(player_id);
        CREATE TABLE statistic_values (
            statistic TEXT NOT NULL,
            player_id {bigint} NOT NULL REFERENCES players(id),
            value INTEGER NOT NULL,
            reached {bigint} NOT NULL,
            PRIMARY KEY (statistic, player_id));
        """;
}
