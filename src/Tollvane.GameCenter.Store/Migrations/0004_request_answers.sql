CREATE TABLE request_answers (
    request_key text PRIMARY KEY,
    user_id text NOT NULL REFERENCES accounts (user_id),
    answer text,
    created_at timestamptz NOT NULL DEFAULT now());
