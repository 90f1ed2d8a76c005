CREATE TABLE devices (
    token_hash bytea PRIMARY KEY,
    user_id text NOT NULL REFERENCES accounts (user_id),
    created_at timestamptz NOT NULL DEFAULT now());

CREATE TABLE session_families (
    family uuid PRIMARY KEY,
    user_id text NOT NULL REFERENCES accounts (user_id),
    ended_at timestamptz);

CREATE TABLE sessions (
    token_hash bytea PRIMARY KEY,
    family uuid NOT NULL REFERENCES session_families (family),
    expires_at timestamptz NOT NULL);

CREATE TABLE refresh_tokens (
    token_hash bytea PRIMARY KEY,
    family uuid NOT NULL REFERENCES session_families (family),
    expires_at timestamptz NOT NULL,
    used_at timestamptz);

CREATE TABLE rate_counters (
    scope text NOT NULL,
    window_start timestamptz NOT NULL,
    hits integer NOT NULL,
    PRIMARY KEY (scope, window_start));
