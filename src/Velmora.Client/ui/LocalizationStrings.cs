namespace Velmora.Client.Ui;

/// <summary>
/// Text keys of the downloaded dictionary. The numbers are the keys' stored numbers (a text
/// widget keeps its key as a number), so each member carries its number explicitly; the keys not
/// yet used by any code are added with their numbers as the screens that show them arrive.
/// </summary>
public enum LocalizationStrings
{
    login_connecting_text = 0,
    registration_provideCredentials = 1,
    registration_credentialsIncorrect_title = 2,
    registration_credentialsIncorrect_message = 3,
    registration_provideYourCode = 4,
    registration_codeIncorrect_title = 5,
    registration_codeIncorrect_message = 6,
    registration_deactivated_title = 7,
    registration_deactivated_message = 8,
    registration_tooShort_title = 9,
    registration_tooShort_message = 10,
    registration_chooseName = 11,
    button_ok = 12,
    battle_loading_round = 28,
    error_maintenance_title = 68,
    error_maintenance_message = 69,
    error_connection_lost_title = 70,
    error_connection_lost_message = 71,
    error_update_required_title = 72,
    error_update_required_message = 73,
    error_generic_title = 74,
    error_generic_message = 75,
    error_uploadAvatar_title = 76,
    power_up_system_double_choice = 173,
    power_up_system_freeze = 174,
    power_up_system_fifty_fifty = 175,
    power_up_system_flash = 192,
    power_up_system_flip = 193,
    power_up_system_double_choice_description = 199,
    power_up_system_freeze_description = 200,
    power_up_system_fifty_fifty_description = 201,
    power_up_system_flash_description = 202,
    power_up_system_flip_description = 203,
    power_up_system_unlock_flip = 207,
    power_up_system_unlock_flash = 208,
    power_up_system_unlock_double_choice = 209,
    power_up_system_unlock_freeze = 210,
    power_up_system_unlock_fifty_fifty = 211,
    privacy_title = 221,
    privacy_message = 222,
    privacy_link = 223,
    registration_username = 224,
}
