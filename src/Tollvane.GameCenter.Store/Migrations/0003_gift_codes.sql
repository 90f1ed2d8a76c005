CREATE TABLE gift_codes (
    code text PRIMARY KEY,
    diamonds integer NOT NULL CHECK (diamonds > 0),
    expires_at timestamptz,
    max_uses integer,
    uses integer NOT NULL DEFAULT 0,
    ended boolean NOT NULL DEFAULT false);

CREATE TABLE gift_redemptions (
    code text NOT NULL REFERENCES gift_codes (code),
    user_id text NOT NULL REFERENCES accounts (user_id),
    transaction_key text NOT NULL UNIQUE,
    redeem_id text NOT NULL,
    reward_json text NOT NULL,
    diamonds integer NOT NULL,
    redeemed_at timestamptz NOT NULL DEFAULT now(),
    PRIMARY KEY (code, user_id));

CREATE TABLE redeem_refusals (
    user_id text NOT NULL REFERENCES accounts (user_id),
    refused_at timestamptz NOT NULL DEFAULT now());

CREATE INDEX redeem_refusals_by_user ON redeem_refusals (user_id, refused_at);

CREATE TABLE redeem_locks (
    user_id text PRIMARY KEY REFERENCES accounts (user_id),
    locked_until timestamptz NOT NULL);
