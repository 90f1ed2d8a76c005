CREATE TABLE accounts (
    user_id text PRIMARY KEY,
    display_name text NOT NULL,
    code_hash bytea NOT NULL UNIQUE,
    created_at timestamptz NOT NULL);

CREATE TABLE snapshots (
    user_id text PRIMARY KEY REFERENCES accounts (user_id),
    revision bigint NOT NULL CHECK (revision > 0),
    body text NOT NULL,
    hash text NOT NULL,
    saved_at timestamptz NOT NULL,
    device_id text NOT NULL);

CREATE TABLE snapshot_archive (
    user_id text NOT NULL REFERENCES accounts (user_id),
    revision bigint NOT NULL,
    body text NOT NULL,
    hash text NOT NULL,
    saved_at timestamptz NOT NULL,
    device_id text NOT NULL,
    PRIMARY KEY (user_id, revision));

CREATE TABLE purchases (
    transaction_key text PRIMARY KEY,
    user_id text NOT NULL REFERENCES accounts (user_id),
    product_id text NOT NULL,
    reward_json text NOT NULL,
    grant_id text NOT NULL UNIQUE,
    verified_at timestamptz NOT NULL,
    finished boolean NOT NULL DEFAULT false,
    request_key text UNIQUE,
    seq bigserial NOT NULL);

CREATE INDEX purchases_by_product ON purchases (user_id, product_id);
CREATE INDEX purchases_open ON purchases (user_id, verified_at, seq) WHERE NOT finished;
